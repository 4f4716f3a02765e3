using Korvella.Engine;
using Korvella.Rules;

namespace Korvella.Game.Table;

/// <summary>
/// The referee's turn clock as this device sees it: the seat the server times, and when the server takes it
/// out. The server's and this device's clocks need not agree: each reading carries the server's time of
/// sending, and the smallest gap seen between this device's receive time and that send time is the clocks'
/// offset plus the shortest trip. A reading that comes late (held up by a frozen device or network) has a
/// larger gap, so the offset shows that less of the turn is left than the reading said.
/// </summary>
public sealed class TurnClock
{
    /// <summary>Readings whose gaps count for the offset: a jump of either clock heals after that many.</summary>
    public const int OffsetSamples = 16;

    private readonly TimeProvider _time;
    private readonly Queue<long> _gaps = new();
    private TurnClockReading _reading;
    private bool _known;
    private long _offset;

    public TurnClock()
        : this(TimeProvider.System)
    {
    }

    /// <param name="time">This device's clock; one that keeps counting while the app is suspended.</param>
    public TurnClock(TimeProvider time) => _time = time;

    /// <summary>The running app's turn clock.</summary>
    public static TurnClock Current => Of(App.RequireCurrent);

    public static TurnClock Of(App app) => app.Single<TurnClock>();

    /// <summary>A reading of the server has come since the last <see cref="Clear"/>.</summary>
    public bool IsKnown => _known;

    /// <summary>The seat the server times, or -1 before a reading.</summary>
    public int Seat => _known ? _reading.Seat : -1;

    /// <summary>The length of a turn as the server gives it, in seconds (0 before a reading).</summary>
    public double TurnSeconds => _known ? _reading.TurnMs / 1000.0 : 0;

    /// <summary>Takes a reading the room sent; a text that is not one is dropped.</summary>
    public bool Take(string text)
    {
        if (!TurnClockReading.TryRead(text, out var reading))
            return false;
        var gap = Now - reading.SentAt;
        _gaps.Enqueue(gap);
        while (_gaps.Count > OffsetSamples)
            _gaps.Dequeue();
        _offset = _gaps.Min();
        _reading = reading;
        _known = true;
        return true;
    }

    /// <summary>
    /// Seconds of its turn that <paramref name="seat"/> can still use: until the server's deadline less the
    /// grace the server adds, so a step sent at zero still arrives in time; 0 once that has passed, and null
    /// when the server's clock is not about this seat.
    /// </summary>
    public double? UsableSeconds(int seat)
    {
        if (!_known || seat != _reading.Seat)
            return null;
        // The server's time now, as this device can tell it.
        var serverNow = Now - _offset;
        var usableUntil = _reading.SentAt + _reading.LeftMs - _reading.GraceMs;
        return Math.Max(0, usableUntil - serverNow) / 1000.0;
    }

    /// <summary>Forgets the match's clock (a new table, or none); the offset stays, it is the clocks'.</summary>
    public void Clear()
    {
        _known = false;
        _reading = default;
    }

    private long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();
}
