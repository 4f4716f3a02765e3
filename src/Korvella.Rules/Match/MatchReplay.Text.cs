using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvella.Rules.Match;

// The replay's file: compact JSON of version 1, the events as one string of short tokens.
public sealed partial class MatchReplay
{
    /// <summary>The version of the replay's JSON this build writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>The longest replay text read (a long match is a few kilobytes).</summary>
    public const int MaxTextLength = 1 << 20;

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter() },
    };

    // Strict: every field present once and nothing else, enums by name.
    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        MaxDepth = 8,
    };

    /// <summary>
    /// The replay as compact JSON: <c>{"v":1,"mode":"Classic","seats":[...],"first":0,"diagonal":true,
    /// "dice":[...],"delays":[...],"events":"r0.6 m0.2.6 h0 ..."}</c>. Each event is a letter for its kind and
    /// the seat, then its numbers after dots: <c>r</c> a roll (value), <c>m</c> a move (pawn, value), <c>x</c> a
    /// removal (pawn), <c>h</c> a hand-on, <c>f</c> a placement claim, <c>l</c> a departure, <c>a</c> a drop,
    /// <c>b</c> a return, <c>g</c> a give-back (the seat given back).
    /// </summary>
    public string ToJson() => JsonSerializer.Serialize(new ReplayFile(FormatVersion, Mode, [.. SeatIds], FirstSeat,
        SecondOnDiagonal, [.. BotDice], [.. BotDelays], WriteEvents(_events)), WriteOptions);

    /// <summary>
    /// Reads a replay written by <see cref="ToJson"/> and plays it through. A text that is not one (not JSON, of
    /// another version, a field missing or unknown, a start no table makes, an event that is not one, or one the
    /// match would not have taken) is refused with the reason; nothing here throws.
    /// </summary>
    public static bool TryRead(string? text, out MatchReplay? replay, out string refusal)
    {
        replay = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            refusal = "Not a replay: there is no text.";
            return false;
        }

        if (text.Length > MaxTextLength)
        {
            refusal = $"Not a replay: longer than {MaxTextLength} characters.";
            return false;
        }

        ReplayFile? file;
        try
        {
            file = JsonSerializer.Deserialize<ReplayFile>(text, ReadOptions);
        }
        catch (JsonException e)
        {
            refusal = "Not a replay: " + e.Message;
            return false;
        }

        if (file is not { Seats: { } seats, Dice: { } dice, Delays: { } delays, Events: { } tokens })
        {
            refusal = "Not a replay: a field is missing.";
            return false;
        }

        if (file.V != FormatVersion)
        {
            refusal = $"Not a replay this game reads: version {file.V}, not {FormatVersion}.";
            return false;
        }

        if (!TryReadEvents(tokens, out var events, out var bad))
        {
            refusal = "Not a replay: " + bad + ".";
            return false;
        }

        if (!TryCreate(file.Mode, seats, file.First, dice, delays, file.Diagonal, events, out replay, out var why))
        {
            refusal = "Not a replay of a match the rules allow: " + why + ".";
            return false;
        }

        refusal = "";
        return true;
    }

    /// <summary>Events as the replay's text writes them: their tokens, separated by single spaces.</summary>
    public static string WriteEvents(IEnumerable<MatchEvent> events) => string.Join(' ', events.Select(Token));

    /// <summary>
    /// Reads events written by <see cref="WriteEvents"/> (an empty text is no events); a token that is not one is
    /// refused with the reason. Whether they fit a match is for <see cref="WithEvents"/> to say.
    /// </summary>
    public static bool TryReadTokens(string? text, out IReadOnlyList<MatchEvent> events, out string refusal)
    {
        var ok = TryReadEvents(text ?? "", out List<MatchEvent> read, out refusal);
        events = read;
        return ok;
    }

    /// <summary>
    /// The same start with these events in place of its own, or null (with the reason) when the match would not
    /// take one of them.
    /// </summary>
    public MatchReplay? WithEvents(IReadOnlyList<MatchEvent> events, out string refusal) =>
        TryCreate(Mode, SeatIds, FirstSeat, BotDice, BotDelays, SecondOnDiagonal, events, out var replay,
            out refusal) ? replay : null;

    private static string Token(MatchEvent e)
    {
        var seat = e.Seat.ToString(CultureInfo.InvariantCulture);
        return e.Kind switch
        {
            MatchEventKind.DiceRolled => $"r{seat}.{e.Value.ToString(CultureInfo.InvariantCulture)}",
            MatchEventKind.PawnMoved =>
                $"m{seat}.{e.Pawn.ToString(CultureInfo.InvariantCulture)}.{e.Value.ToString(CultureInfo.InvariantCulture)}",
            MatchEventKind.PawnRemoved => $"x{seat}.{e.Pawn.ToString(CultureInfo.InvariantCulture)}",
            MatchEventKind.TurnHandedOn => "h" + seat,
            MatchEventKind.SeatFinished => "f" + seat,
            MatchEventKind.SeatLeft => "l" + seat,
            MatchEventKind.SeatAway => "a" + seat,
            MatchEventKind.SeatBack => "b" + seat,
            MatchEventKind.SeatGivenBack => $"g{seat}.{e.Value.ToString(CultureInfo.InvariantCulture)}",
            _ => throw new ArgumentOutOfRangeException(nameof(e), e.Kind, "not an event of the rules"),
        };
    }

    private static bool TryReadEvents(string text, out List<MatchEvent> events, out string refusal)
    {
        events = [];
        refusal = "";
        if (text.Length == 0)
            return true;
        var tokens = text.Split(' ');
        if (tokens.Length > MaxEvents)
        {
            refusal = $"more than {MaxEvents} events";
            return false;
        }

        for (var i = 0; i < tokens.Length; i++)
        {
            if (ReadToken(tokens[i]) is not { } e)
            {
                refusal = $"event {i + 1} '{Printable(tokens[i])}' is not an event";
                return false;
            }

            events.Add(e);
        }

        return true;
    }

    private static MatchEvent? ReadToken(string token)
    {
        if (token.Length < 2)
            return null;
        var numbers = token[1..].Split('.');
        var values = new int[numbers.Length];
        for (var i = 0; i < numbers.Length; i++)
        {
            // Digits only, a few of them: no signs, blanks, or other digits than 0-9.
            if (numbers[i].Length is 0 or > 5 || !numbers[i].All(char.IsAsciiDigit))
                return null;
            values[i] = int.Parse(numbers[i], NumberStyles.None, CultureInfo.InvariantCulture);
        }

        var seat = values[0];
        return (token[0], values.Length) switch
        {
            ('r', 2) => MatchEvent.Roll(seat, values[1]),
            ('m', 3) => MatchEvent.Move(seat, values[1], values[2]),
            ('x', 2) => MatchEvent.Remove(seat, values[1]),
            ('h', 1) => MatchEvent.HandOn(seat),
            ('f', 1) => MatchEvent.Finished(seat),
            ('l', 1) => MatchEvent.Left(seat),
            ('a', 1) => MatchEvent.Away(seat),
            ('b', 1) => MatchEvent.Back(seat),
            ('g', 2) => MatchEvent.GiveBack(seat, values[1]),
            _ => null,
        };
    }

    /// <summary>A token as it may be quoted in a refusal: short, and without control characters.</summary>
    private static string Printable(string token)
    {
        var text = new StringBuilder();
        foreach (var c in token.Take(24))
            text.Append(char.IsControl(c) ? '?' : c);
        return token.Length > 24 ? text + "…" : text.ToString();
    }

    private sealed record ReplayFile(int V, MyGameMode Mode, string[]? Seats, int First, bool Diagonal, int[]? Dice,
        float[]? Delays, string? Events);
}
