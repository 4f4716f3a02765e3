namespace Korvella.Game.Local;

/// <summary>
/// The local game's rules as plain functions: colours in play, the turn order, which pawns may move,
/// and what the finishing check does. Colours are "RED", "GREEN", "BLUE", "YELLOW"; "NONE" = game over.
/// </summary>
public static class LocalRules
{
    public const string Red = "RED";
    public const string Green = "GREEN";
    public const string Blue = "BLUE";
    public const string Yellow = "YELLOW";
    public const string None = "NONE";

    public static readonly IReadOnlyList<string> AllColours = [Red, Green, Blue, Yellow];

    /// <summary>The turn order of a game; it also lists the colours in play.</summary>
    public static IReadOnlyList<string> TurnOrder(int players) => players switch
    {
        4 => [Red, Blue, Green, Yellow],
        3 => [Red, Blue, Yellow],
        2 => [Red, Green],
        _ => throw new ArgumentOutOfRangeException(nameof(players), players, "The local game is for 2 to 4 players."),
    };

    public static bool InPlay(string colour, int players) => TurnOrder(players).Contains(colour);

    /// <summary>The colour that plays after <paramref name="colour"/>.</summary>
    public static string Next(string colour, int players)
    {
        var order = TurnOrder(players);
        var i = IndexOf(order, colour);
        return order[(i + 1) % order.Count];
    }

    /// <summary>The first colour after <paramref name="colour"/> that has not finished.</summary>
    public static string NextNotFinished(string colour, int players, IReadOnlyCollection<string> finished)
    {
        var next = colour;
        for (var i = 0; i < TurnOrder(players).Count; i++)
        {
            next = Next(next, players);
            if (!finished.Contains(next))
                return next;
        }

        return None;
    }

    /// <summary>The colour that opens the game: yellow for three players, red otherwise.</summary>
    public static string FirstTurn(int players) => players == 3 ? Yellow : Red;

    /// <summary>
    /// A pawn with <paramref name="steps"/> on a path of <paramref name="pathLength"/> cells may move
    /// with <paramref name="roll"/> when it is on the path and reaches the house at most exactly, or
    /// when it waits at its start and the roll is a six.
    /// </summary>
    public static bool CanMove(int steps, int pathLength, int roll) =>
        (steps >= 1 && steps < pathLength && pathLength - steps >= roll) || (roll == 6 && steps == 0);

    /// <summary>The pawn name used to tell who moved last: "RED PLAYER I" and so on.</summary>
    public static string PawnName(string colour, int index) => $"{colour} PLAYER {Roman(index)}";

    public static string Roman(int index) => index switch
    {
        0 => "I",
        1 => "II",
        2 => "III",
        3 => "IV",
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>
    /// The finishing check of a settlement: which won overlays to show, whether the game ends, the
    /// new turn and the log line. <paramref name="finished"/> are the colours with four pawns home.
    /// </summary>
    public static FinishOutcome CheckFinish(int players, IReadOnlyCollection<string> finished, string playerTurn)
    {
        var f = TurnOrder(players).Where(finished.Contains).ToList();
        switch (players)
        {
            case 4 when f.Count == 1 && f[0] == playerTurn:
            case 3 when f.Count == 1 && f[0] == playerTurn:
                return new FinishOutcome(f, Next(playerTurn, players), false, WonLine(playerTurn));
            case 4 when f.Count == 2 && f.Contains(playerTurn):
                return new FinishOutcome(f, NextNotFinished(playerTurn, players, f), false, PairLine(f[0], f[1]));
            case 4 when f.Count >= 3:
                return new FinishOutcome(f, None, true, null);
            case 3 when f.Count >= 2:
                return new FinishOutcome(f, None, true, "GAME ENDED");
            case 2 when f.Count >= 1:
                return new FinishOutcome([f.Contains(Red) ? Red : Green], None, true, null);
            default:
                return new FinishOutcome([], playerTurn, false, null);
        }
    }

    private static string WonLine(string colour) => colour switch
    {
        Red => "Red Player WON",
        Blue => "Blue Player WON",
        Green => "Green Player WON",
        _ => "Yellow Player WON",
    };

    private static string PairLine(string a, string b)
    {
        var pair = new HashSet<string> { a, b };
        bool Is(string x, string y) => pair.SetEquals([x, y]);
        if (Is(Red, Blue)) return "RED & BLUE - ALREADY WON";
        if (Is(Blue, Green)) return "GREEN & BLUE - ALREADY WON";
        if (Is(Green, Yellow)) return "GREEN & YELLOW - ALREADY WON";
        if (Is(Yellow, Red)) return "YELLOW & RED - ALREADY WON";
        if (Is(Blue, Yellow)) return "BLUE & YELLOW - ALREADY WON";
        return "RED & GREEN - ALREADY WON";
    }

    private static int IndexOf(IReadOnlyList<string> order, string colour)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == colour)
                return i;
        }

        throw new ArgumentException($"Colour '{colour}' is not in play.", nameof(colour));
    }
}
