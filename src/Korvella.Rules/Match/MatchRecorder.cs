namespace Korvella.Rules.Match;

/// <summary>
/// A match that writes down what it applies: the same <see cref="MatchState"/> as any other, fed through
/// <see cref="Apply"/>, which keeps every event the state took. <see cref="ToReplay"/> gives the match so far
/// as a <see cref="MatchReplay"/>.
/// </summary>
public sealed class MatchRecorder
{
    private readonly List<MatchEvent> _events = [];
    private readonly string[] _seatIds;
    private readonly int[] _botDice;
    private readonly float[] _botDelays;

    public MatchRecorder(MyGameMode mode, IReadOnlyList<string> seatIds, int firstSeat,
        IReadOnlyList<int>? botDice = null, IReadOnlyList<float>? botDelays = null, bool secondOnDiagonal = true)
    {
        _seatIds = [.. seatIds];
        _botDice = [.. botDice ?? []];
        _botDelays = [.. botDelays ?? []];
        SecondOnDiagonal = secondOnDiagonal;
        State = MatchState.Start(mode, _seatIds, firstSeat, _botDice, _botDelays, secondOnDiagonal);
        // The state moves a first seat that does not exist to seat 0: the replay starts where the state did.
        FirstSeat = State.CurrentSeat;
    }

    public MatchState State { get; }

    public int FirstSeat { get; }

    public bool SecondOnDiagonal { get; }

    /// <summary>The events applied so far.</summary>
    public IReadOnlyList<MatchEvent> Events => _events;

    /// <summary>
    /// How many of <see cref="Events"/> belong to turns that are over: the count after the last event that handed
    /// the turn on or ended the match. What a watcher one turn behind may see.
    /// </summary>
    public int FinishedEvents { get; private set; }

    /// <summary>Applies the event to the state and, if the state takes it, writes it down.</summary>
    public MatchOutcome Apply(MatchEvent e)
    {
        var outcome = State.Apply(e);
        if (!outcome.Accepted)
            return outcome;
        _events.Add(e);
        if (outcome.Has(MatchChangeKind.TurnPassed) || outcome.Has(MatchChangeKind.MatchOver))
            FinishedEvents = _events.Count;
        return outcome;
    }

    /// <summary>
    /// The match so far as a replay; null only for a match the replay cannot hold (one seat, or a script of
    /// values no match reads).
    /// </summary>
    public MatchReplay? ToReplay() =>
        MatchReplay.TryCreate(State.Mode, _seatIds, FirstSeat, _botDice, _botDelays, SecondOnDiagonal, _events,
            out var replay, out _) ? replay : null;
}
