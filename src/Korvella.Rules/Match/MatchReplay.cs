namespace Korvella.Rules.Match;

/// <summary>
/// Everything needed to play a refereed match again: how it started (the variant, the seat ids in seat order,
/// the first seat, the computer seats' dice and think times, the table's layout of two seats) and every event
/// the match applied, in order — the players', the computer seats', and the seats' departures, drops, returns
/// and give-backs. Made by <see cref="MatchRecorder"/> as the match runs, or read with <see cref="TryRead"/>,
/// which plays it through once: a replay that exists always plays to its end, so <see cref="Play"/> ends as the
/// match did.
/// </summary>
public sealed partial class MatchReplay
{
    private readonly MatchEvent[] _events;
    private readonly int[] _turnStarts;

    private MatchReplay(MyGameMode mode, string[] seatIds, int firstSeat, int[] botDice, float[] botDelays,
        bool secondOnDiagonal, MatchEvent[] events, int[] turnStarts)
    {
        Mode = mode;
        SeatIds = seatIds;
        FirstSeat = firstSeat;
        BotDice = botDice;
        BotDelays = botDelays;
        SecondOnDiagonal = secondOnDiagonal;
        _events = events;
        _turnStarts = turnStarts;
    }

    public MyGameMode Mode { get; }

    /// <summary>The seats' ids in seat order; ids with "_BOT" are computer seats.</summary>
    public IReadOnlyList<string> SeatIds { get; }

    public int FirstSeat { get; }

    public IReadOnlyList<int> BotDice { get; }

    public IReadOnlyList<float> BotDelays { get; }

    /// <summary>The second of two seats sat in the opposite corner (the table's usual layout).</summary>
    public bool SecondOnDiagonal { get; }

    /// <summary>Every event the match applied, in order.</summary>
    public IReadOnlyList<MatchEvent> Events => _events;

    /// <summary>
    /// Where each turn begins in <see cref="Events"/>: 0, then the index after every event that handed the turn
    /// on or ended the match. A seat's extra rolls are part of its turn. The last entry is the number of events.
    /// </summary>
    public IReadOnlyList<int> TurnStarts => _turnStarts;

    /// <summary>The number of turns: one less than <see cref="TurnStarts"/>.</summary>
    public int Turns => _turnStarts.Length - 1;

    /// <summary>The match as it stood before any event.</summary>
    public MatchState Begin() => MatchState.Start(Mode, SeatIds, FirstSeat, BotDice, BotDelays, SecondOnDiagonal);

    /// <summary>The match as it ended: every logged event applied to <see cref="Begin"/>.</summary>
    public MatchState Play() => PlayTo(_events.Length);

    /// <summary>The match after its first <paramref name="count"/> events (clamped to the log).</summary>
    public MatchState PlayTo(int count)
    {
        var state = Begin();
        count = Math.Clamp(count, 0, _events.Length);
        for (var i = 0; i < count; i++)
            state.Apply(_events[i]);
        return state;
    }

    /// <summary>
    /// A replay of a match that started so and applied these events, or a refusal that says which event the
    /// match would not take and why.
    /// </summary>
    public static bool TryCreate(MyGameMode mode, IReadOnlyList<string> seatIds, int firstSeat,
        IReadOnlyList<int> botDice, IReadOnlyList<float> botDelays, bool secondOnDiagonal,
        IReadOnlyList<MatchEvent> events, out MatchReplay? replay, out string refusal)
    {
        replay = null;
        if (StartDamage(mode, seatIds, firstSeat, botDice, botDelays) is { } damage)
        {
            refusal = damage;
            return false;
        }

        if (events.Count > MaxEvents)
        {
            refusal = $"a match of more than {MaxEvents} events is not one the rules lead to";
            return false;
        }

        var state = MatchState.Start(mode, seatIds, firstSeat, botDice, botDelays, secondOnDiagonal);
        var starts = new List<int> { 0 };
        for (var i = 0; i < events.Count; i++)
        {
            var outcome = state.Apply(events[i]);
            if (!outcome.Accepted)
            {
                refusal = $"event {i + 1} ({events[i]}) does not fit the match: {outcome.Refusal}";
                return false;
            }

            if (outcome.Has(MatchChangeKind.TurnPassed) || outcome.Has(MatchChangeKind.MatchOver))
                starts.Add(i + 1);
        }

        if (starts[^1] != events.Count)
            starts.Add(events.Count);
        replay = new MatchReplay(mode, [.. seatIds], firstSeat, [.. botDice], [.. botDelays], secondOnDiagonal,
            [.. events], [.. starts]);
        refusal = "";
        return true;
    }

    /// <summary>Events a replay may hold: far more than any match, which ends in a few hundred.</summary>
    public const int MaxEvents = 20_000;

    private static string? StartDamage(MyGameMode mode, IReadOnlyList<string> seatIds, int firstSeat,
        IReadOnlyList<int> botDice, IReadOnlyList<float> botDelays)
    {
        if (!Enum.IsDefined(mode))
            return "the variant is not one of the game's";
        if (seatIds.Count is < 2 or > 4)
            return "a match has two to four seats";
        if (seatIds.Any(id => string.IsNullOrEmpty(id) || id.Length > MaxSeatIdLength))
            return $"a seat id is empty or longer than {MaxSeatIdLength} characters";
        if (seatIds.Distinct(StringComparer.Ordinal).Count() != seatIds.Count)
            return "two seats have one id";
        if (firstSeat < 0 || firstSeat >= seatIds.Count)
            return $"there is no first seat {firstSeat}";
        if (botDice.Count > MaxScript || botDelays.Count > MaxScript)
            return $"the computer seats' script is longer than {MaxScript} entries";
        if (botDice.Any(d => d is < 1 or > 6))
            return "a scripted die value is not 1 to 6";
        if (botDelays.Any(d => !float.IsFinite(d) || d < 0))
            return "a scripted think time is not a finite number of seconds";
        return null;
    }

    private const int MaxSeatIdLength = 128;
    private const int MaxScript = 1_000;
}
