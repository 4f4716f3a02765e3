using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Load;

/// <summary>
/// The four players of one room playing real matches: the seat whose turn it is sends its next legal
/// event (a roll, a move of a random movable pawn, the hand-on) and the next seat acts only once it has
/// heard the hand-on, as devices in lockstep do. With <c>startMatches</c> the master raises the start
/// event before each match, so the server referees it; without it the same events are only relayed.
/// </summary>
public sealed class MatchDriver(IReadOnlyList<LoadClient> players, bool startMatches, int seed)
{
    private static readonly TimeSpan HeardTimeout = TimeSpan.FromSeconds(10);

    private readonly Random _random = new(seed);
    private readonly List<LoadClient> _seats = [.. SeatOrder.Sort(players.Select(p => p.UserId))
        .Select(id => players.First(p => p.UserId == id))];
    private MatchState? _state;

    // What the master must have heard before it may start the next match: the last event of the
    // last one, when another seat sent it (another socket, so no order with the master's own).
    private byte? _masterMustHear;

    // Events of each code each player sent: a player has heard everything once it has received all
    // that the other three sent (counting "one more" could be met by an older event still on its way).
    private readonly Dictionary<LoadClient, long[]> _sent = players.ToDictionary(p => p, _ => new long[256]);

    private long Expected(LoadClient hearer, byte code) =>
        _sent.Where(s => s.Key != hearer).Sum(s => s.Value[code]);

    private Task Send(LoadClient player, byte code, string? text, int integer)
    {
        _sent[player][code]++;
        return player.SendMatchEventAsync(code, text, integer);
    }

    /// <summary>Matches started, and hand-ons that the next seat did not hear in time (a stalled room).</summary>
    public int Matches { get; private set; }

    public int Stalls { get; private set; }

    /// <summary>Plays until <paramref name="stop"/>: one event per <paramref name="gap"/>, or no pause.</summary>
    public async Task RunAsync(TimeSpan? gap, CancellationToken stop)
    {
        // At a match's pace the events keep their rhythm however long a hand-on takes to be heard.
        using var tick = gap is { } every ? new PeriodicTimer(every) : null;
        try
        {
            if (tick != null)
                await Task.Delay(Random.Shared.Next((int)gap!.Value.TotalMilliseconds), stop);
            while (!stop.IsCancellationRequested)
            {
                if (_state is not { IsOver: false })
                    await StartAsync(stop);
                await StepAsync(stop);
                if (tick != null && !await tick.WaitForNextTickAsync(stop))
                    return;
            }
        }
        catch (Exception e) when (e is OperationCanceledException or System.Net.WebSockets.WebSocketException)
        {
            // The phase is over.
        }
    }

    private async Task StartAsync(CancellationToken stop)
    {
        _state = MatchState.Start(MyGameMode.Classic, [.. _seats.Select(s => s.UserId)], 0);
        Matches++;
        if (!startMatches)
            return;
        // The master (the room's creator) starts; every seat waits until it has heard the start.
        var master = players[0];
        if (_masterMustHear is { } last
            && !await master.WaitForAsync(last, Expected(master, last), HeardTimeout, stop))
            Stalls++;
        await Send(master, (byte)SessionEventCode.StartGame, null, 0);
        foreach (var seat in _seats.Where(s => s != master))
        {
            if (!await seat.WaitForAsync((byte)SessionEventCode.StartGame, Expected(seat, (byte)SessionEventCode.StartGame),
                    HeardTimeout, stop))
                Stalls++;
        }
    }

    private async Task StepAsync(CancellationToken stop)
    {
        var state = _state!;
        var seat = state.CurrentSeat;
        var player = _seats[seat];
        var code = state.Phase switch
        {
            TurnPhase.Rolling => (byte)BoardEventCode.DiceRoll,
            TurnPhase.Moving => (byte)BoardEventCode.PawnMove,
            _ => (byte)SessionEventCode.NextPlayerTurn,
        };
        _masterMustHear = player == players[0] ? null : code;
        switch (state.Phase)
        {
            case TurnPhase.Rolling:
                var value = _random.Next(1, 7);
                Apply(MatchEvent.Roll(seat, value));
                await Send(player, (byte)BoardEventCode.DiceRoll, MatchPayloads.DiceRoll(value, seat), 0);
                return;
            case TurnPhase.Moving:
                var movable = state.MovablePawns(seat, state.Roll);
                var pawn = movable[_random.Next(movable.Count)];
                var roll = state.Roll;
                Apply(MatchEvent.Move(seat, pawn, roll));
                await Send(player, (byte)BoardEventCode.PawnMove, MatchPayloads.PawnMove(pawn, seat, roll), 0);
                return;
            default:
                Apply(MatchEvent.HandOn(seat));
                if (state.IsOver)
                    return;
                var next = _seats[state.CurrentSeat];
                await Send(player, (byte)SessionEventCode.NextPlayerTurn, null, seat);
                if (!await next.WaitForAsync((byte)SessionEventCode.NextPlayerTurn,
                        Expected(next, (byte)SessionEventCode.NextPlayerTurn), HeardTimeout, stop))
                    Stalls++;
                return;
        }
    }

    private void Apply(MatchEvent e)
    {
        var outcome = _state!.Apply(e);
        if (!outcome.Accepted)
            throw new InvalidOperationException($"The driver's own event was refused: {e}: {outcome.Refusal}");
    }
}
