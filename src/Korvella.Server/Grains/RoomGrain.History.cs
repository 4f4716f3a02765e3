using Korvella.Rules;
using Korvella.Server.History;

namespace Korvella.Server.Grains;

/// <summary>
/// The record a refereed match leaves: when it is over, or its room empties before it is, the room stores its
/// seats, places, prizes, times and replay in the players' histories, once per match.
/// </summary>
public sealed partial class RoomGrain
{
    private MatchReferee? _recorded;

    /// <summary>Under the lock, after the referee's state changed: a match just over is stored.</summary>
    private void RecordIfOver()
    {
        if (_referee is { State.IsOver: true } referee)
            Record(referee, abandoned: false);
    }

    /// <summary>Under the lock, the last member gone: a match not over is stored as abandoned.</summary>
    private void RecordAbandoned()
    {
        if (_referee is { State.IsOver: false } referee)
            Record(referee, abandoned: true);
    }

    private void Record(MatchReferee referee, bool abandoned)
    {
        if (ReferenceEquals(_recorded, referee) || _setup == null || referee.Replay() is not { } replay)
            return;
        _recorded = referee;
        var state = referee.State;
        var (first, second) = PrizeTable.For(state.Seats.Count, _stake);
        var seats = state.Seats.Select((seat, i) => new MatchRecordSeat(i, seat.Id, seat.IsBot, seat.Place,
            !_stakedSeats.ContainsKey(i) ? 0 : seat.Place switch
            {
                1 => first,
                2 => second,
                _ => 0,
            })).ToList();
        // Stored in the background: nothing is awaited under the lock, and no frame waits for the history.
        history.Store(new MatchRecord(Guid.NewGuid().ToString("N"), _setup.Name, state.Mode, _stake, seats,
            referee.StartedAt, time.GetUtcNow(), abandoned, replay.ToJson()));
    }
}
