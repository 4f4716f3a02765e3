/*
 * Creates three counters on one meter at construction, which RoomGrain then raises by one per
 * event while holding its room's lock.
 */
using System.Diagnostics.Metrics;

namespace Korvella.Server.Grains;

/// <summary>The referee's counters ("Korvella.Referee"): refused events, seats timed out, members back.</summary>
public sealed class RefereeMetrics
{
    public const string MeterName = "Korvella.Referee";

    private readonly Counter<long> _refused;
    private readonly Counter<long> _timedOut;
    private readonly Counter<long> _rejoined;

    public RefereeMetrics(IMeterFactory meters)
    {
        // The factory owns the meter and disposes it, so no reference is kept here.
        var meter = meters.Create(MeterName);
        _refused = meter.CreateCounter<long>("korvella.referee.refused", description: "Match events refused");
        _timedOut = meter.CreateCounter<long>("korvella.referee.timed_out", description: "Silent seats taken out");
        _rejoined = meter.CreateCounter<long>("korvella.referee.rejoined", description: "Dropped members back");
    }

    /// <summary>
    /// The tag splits the count by event code: refusals of codes 5 and 7 add to separate series.
    /// </summary>
    public void Refused(byte code) => _refused.Add(1, new KeyValuePair<string, object?>("code", code));

    /// <summary>
    /// RoomGrain also counts a silent seat whose member is no longer in the room.
    /// </summary>
    public void TimedOut() => _timedOut.Add(1);

    public void Rejoined() => _rejoined.Add(1);
}
