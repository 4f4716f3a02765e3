using Korvella.Rules;

namespace Korvella.Server.Grains;

// The referee's turn clock as the members see it, and the whole state for a member whose event was refused.
public sealed partial class RoomGrain
{
    /// <summary>The deadline the members were last told; null when none was told or the match has none.</summary>
    private DateTimeOffset? _toldDeadline;

    /// <summary>
    /// Under the lock, after the referee may have moved its deadline: every member hears the new one. Devices
    /// count the turn from this rather than from when they saw it begin, which a device that was frozen or
    /// is behind would get wrong.
    /// </summary>
    private void TellTurnClock()
    {
        ShowWatchers();
        var deadline = _referee?.Deadline;
        if (deadline == _toldDeadline)
            return;
        _toldDeadline = deadline;
        if (TurnClockFrame() is not { } frame)
            return;
        foreach (var member in _members)
            Deliver(member, frame);
    }

    /// <summary>The turn clock as of now, or null when no human seat is timed.</summary>
    private Immutable<byte[]>? TurnClockFrame()
    {
        if (_referee is not { Deadline: { } deadline, State: { IsOver: false } state } || state.Current.PlayedByComputer)
            return null;
        var now = time.GetUtcNow();
        var left = (long)Math.Max(0, (deadline - now).TotalMilliseconds);
        var reading = new TurnClockReading(state.CurrentSeat, left, (long)(_settings.TurnGraceSeconds * 1000),
            (long)(_settings.TurnSeconds * 1000), now.ToUnixTimeMilliseconds());
        return FromServer(SessionEventCode.TurnClock, reading.ToText());
    }

    /// <summary>
    /// A member's match event was refused: its device has shown it already, so it gets the whole state back,
    /// as after a rejoin, and the clock of the turn it is in.
    /// </summary>
    private void MendRefused(Member from)
    {
        if (_referee == null)
            return;
        Deliver(from, FromServer(SessionEventCode.MatchResume, _referee.State.ToJson()));
        if (TurnClockFrame() is { } clock)
            Deliver(from, clock);
    }

    /// <summary>A member that came back hears the clock of the turn under way after the state.</summary>
    private void TellTurnClockTo(Member member)
    {
        if (TurnClockFrame() is { } clock)
            Deliver(member, clock);
    }
}
