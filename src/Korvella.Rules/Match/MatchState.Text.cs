/*
 * Turns a match state into JSON text and back, refusing text whose fields do not fit together.
 * Writing copies the live seats, pawns, script and counters into private snapshot records and
 * serializes those. Reading parses strictly into a snapshot, checks it, and builds live objects
 * once no check has objected. The checks go from single fields to seats to the turn, and later
 * ones index arrays that earlier ones have vetted, so their order matters. Equality compares the
 * written text, so state left out of the snapshot would escape it too.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvella.Rules.Match;

public sealed partial class MatchState
{
    /// <summary>
    /// Nothing is omitted when writing, nulls and defaults included, because the reading options
    /// refuse a text in which a field is absent.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The whole state as compact JSON; <see cref="FromJson"/> gives back an equal state.</summary>
    public string ToJson() => JsonSerializer.Serialize(new Snapshot(
        1, Mode, CurrentSeat, Phase, Roll, SixesInRow, AnotherRollDue, BotCursor, _arrivals,
        [.. _seats.Select(s => new SeatSnapshot(s.Id, s.IsBot, s.Corner, s.FinishedPawns, s.CanEnterHome, s.Place,
            s.Left, s.LeavePending, s.Away, [.. s.Pawns.Select(p => new[] { p.Position, p.Partner, p.Leads ? 1 : 0 })],
            [.. s.Pawns.Select(p => p.Arrival)]))],
        [.. _botDice], [.. _botDelays]), Json);

    // Reading is strict where writing is not: every field present once and nothing else, enums by name.
    private static readonly JsonSerializerOptions ReadJson = new()
    {
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
    };

    /// <summary>Reads a state written by <see cref="ToJson"/>; a text that is not one is refused with a reason.</summary>
    /// <exception cref="FormatException">The text does not describe a state the rules can reach.</exception>
    public static MatchState FromJson(string text) =>
        TryFromJson(text, out var state, out var refusal) ? state : throw new FormatException(refusal);

    /// <summary>
    /// Reads a state written by <see cref="ToJson"/>. A text that does not describe a state the rules can
    /// reach (damaged, of another version, or with fields that no match can lead to together) is refused
    /// with the reason, so nothing that takes up the state can fail on it later.
    /// </summary>
    public static bool TryFromJson(string? text, [NotNullWhen(true)] out MatchState? state, out string refusal)
    {
        state = null;
        Snapshot? s;
        try
        {
            // A null text skips the parser and ends in the same refusal as the JSON literal null,
            // which deserializes to a null snapshot.
            s = text == null ? null : JsonSerializer.Deserialize<Snapshot>(text, ReadJson);
        }
        catch (JsonException e)
        {
            refusal = "Not a match state: " + e.Message;
            return false;
        }

        if (s == null)
        {
            refusal = "Not a match state: there is no text.";
            return false;
        }

        // This has to come before the building below, whose null-forgiving operators and fixed
        // indexes 0 to 3 rely on what it has established.
        if (Unreachable(s) is { } why)
        {
            refusal = "Not a match state the rules can reach: " + why + ".";
            return false;
        }

        var list = new List<SeatState>();
        foreach (var seat in s.Seats!)
        {
            var seatState = new SeatState(seat.Id!, seat.IsBot, seat.Corner)
            {
                FinishedPawns = seat.FinishedPawns, CanEnterHome = seat.CanEnterHome, Place = seat.Place,
                Left = seat.Left, LeavePending = seat.LeavePending, Away = seat.Away,
            };
            for (var p = 0; p < 4; p++)
            {
                var pawn = seatState.Pawns[p];
                // The three numbers are read in the order ToJson writes them: position, partner,
                // then 1 for the pawn that leads its joint and 0 otherwise.
                pawn.Position = seat.Pawns![p][0];
                pawn.Partner = seat.Pawns[p][1];
                pawn.Leads = seat.Pawns[p][2] == 1;
                pawn.Arrival = seat.Arrivals![p];
            }

            list.Add(seatState);
        }

        // The arrival counter is restored along with the pawns' own arrivals, so the next step
        // takes a higher number than any pawn on the board and sorts last on its cell.
        state = new MatchState(s.Mode, list, [.. s.BotDice!], [.. s.BotDelays!])
        {
            CurrentSeat = s.CurrentSeat, Phase = s.Phase, Roll = s.Roll, SixesInRow = s.SixesInRow,
            AnotherRollDue = s.AnotherRoll, BotCursor = s.BotCursor, _arrivals = s.Arrivals,
        };
        refusal = "";
        return true;
    }

    /// <summary>Why no match can lead to the snapshot, or null when one can.</summary>
    private static string? Unreachable(Snapshot s)
    {
        if (s.Version != 1)
            return $"version {s.Version} is not this one";
        if (!Enum.IsDefined(s.Mode))
            return "the variant is not one of the game's";
        if (!Enum.IsDefined(s.Phase))
            return "the turn's phase is not one of the rules'";
        // The record's arrays are declared nullable, so an explicit null passes the parser and
        // gets its reason here; a field missing altogether has already failed there.
        if (s.Seats is not { Length: >= 2 and <= 4 } seats)
            return "a match has two to four seats";
        if (seats.Any(x => x == null))
            return "a seat is missing";
        if (s.BotDice == null || s.BotDelays == null)
            return "the computer seats' script is missing";
        if (s.BotDice.Any(d => d is < 1 or > 6))
            return "a scripted die value is not 1 to 6";
        // The finiteness test is needed beside the sign test, since NaN compares false with zero
        // and would otherwise pass.
        if (s.BotDelays.Any(d => !float.IsFinite(d) || d < 0))
            return "a scripted think time is not a finite number of seconds";
        // Half the range leaves room for the cursor to keep growing. If it overflowed, the
        // remainder used to index the script would turn negative and the lookup would throw.
        if (s.BotCursor is < 0 or > int.MaxValue / 2)
            return "the script's read position is out of range";
        if (s.Arrivals is < 0 or > long.MaxValue / 2)
            return "the arrival count is out of range";
        if (s.CurrentSeat < 0 || s.CurrentSeat >= seats.Length)
            return $"there is no seat {s.CurrentSeat}";
        // Each seat is checked alone first: the comparisons between seats below read pawns and
        // arrivals without testing them for null or length.
        for (var i = 0; i < seats.Length; i++)
        {
            if (SeatDamage(s, seats[i], i) is { } damage)
                return $"seat {i}: {damage}";
        }

        if (seats.Select(x => x.Id).Distinct(StringComparer.Ordinal).Count() != seats.Length)
            return "two seats have one id";
        // The snapshot does not record which layout of two seats was chosen, so the corners may
        // match either one.
        if (!seats.Select(x => x.Corner).SequenceEqual(SeatOrder.Slots(seats.Length, 0, true))
            && !seats.Select(x => x.Corner).SequenceEqual(SeatOrder.Slots(seats.Length, 0, false)))
            return "the seats' corners are not a layout of the table";
        // Places may stand in any seat order but must leave no gap: 2, 0, 1 passes, while 1, 0, 3
        // is refused.
        var places = seats.Where(x => x.Place > 0).Select(x => x.Place).Order().ToList();
        if (!places.SequenceEqual(Enumerable.Range(1, places.Count)))
            return "the places are not first, second and so on, each once";
        // Pawns sharing a cell are ordered by arrival, and a tie would leave that order undefined.
        // An arrival above the counter would be met again by a later step. Pawns in base are left
        // out, as theirs are all 0.
        var onBoard = seats.SelectMany(x => x.Arrivals!.Where((_, p) => x.Pawns![p][0] >= 0)).ToList();
        if (onBoard.Distinct().Count() != onBoard.Count || onBoard.Any(a => a > s.Arrivals))
            return "pawns' arrivals are not each one of the arrivals counted";
        return TurnDamage(s, seats);
    }

    /// <summary>
    /// Checks one seat's fields against each other and against the variant and phase, returning the
    /// first reason found or null. The current seat's index must already be known to be in range.
    /// </summary>
    private static string? SeatDamage(Snapshot s, SeatSnapshot seat, int index)
    {
        if (string.IsNullOrEmpty(seat.Id))
            return "the seat has no id";
        if (seat.IsBot != IsBotId(seat.Id))
            return "whether a computer plays the seat does not follow from its id";
        if (seat.Pawns is not { Length: 4 } pawns || seat.Arrivals is not { Length: 4 } arrivals
            || pawns.Any(p => p is not { Length: 3 }))
            return "a seat has four pawns, each with a position, a partner and whether it leads";
        if (seat.Place < 0 || seat.Place > s.Seats!.Length)
            return $"there is no place {seat.Place}";
        var needed = s.Mode == MyGameMode.Quick ? 1 : 4;
        var home = pawns.Count(p => p[0] == BoardPath.PathLength - 1);
        // A joint brought home together can take the count one past what the seat needed.
        var most = needed + (s.Mode == MyGameMode.Master ? 1 : 0);
        if (seat.FinishedPawns < home || seat.FinishedPawns > most)
            return $"{seat.FinishedPawns} pawns brought home do not fit {home} pawns at home";
        // The reverse is not refused: a seat may hold a place with fewer pawns home.
        if (seat.FinishedPawns >= needed && seat.Place == 0)
            return "the seat brought its pawns home and has no place";
        var locked = s.Mode != MyGameMode.Classic && !seat.CanEnterHome;
        for (var p = 0; p < 4; p++)
        {
            var (position, partner, leads, arrival) = (pawns[p][0], pawns[p][1], pawns[p][2], arrivals[p]);
            if (position is < -1 or >= BoardPath.PathLength || partner is < -1 or > 3 || partner == p
                || leads is not (0 or 1))
                return $"pawn {p} is damaged";
            if (position < 0 && (partner >= 0 || leads == 1 || arrival != 0))
                return $"pawn {p} is in its base and not alone or arrived";
            if (position >= 0 && arrival < 1)
                return $"pawn {p} is on the board without an arrival";
            // Outside Classic, a seat whose home is not open cannot have a pawn on the last
            // HomeColumnCells indexes of its path.
            if (locked && position >= BoardPath.PathLength - MovementRule.HomeColumnCells)
                return $"pawn {p} is in a home column still shut";
            if (partner < 0)
            {
                if (leads == 1)
                    return $"pawn {p} leads no joint";
                continue;
            }

            // Both halves must agree. If pawn 0 is [12, 3, 1], pawn 3 has to be [12, 0, 0]: same
            // position, each naming the other, one leading. Joints exist in Master alone and come
            // apart on safe cells, so one standing there is refused.
            var other = pawns[partner];
            if (s.Mode != MyGameMode.Master || other[1] != p || other[2] + leads != 1 || other[0] != position
                || position < 0 || BoardPath.IsSafeOnPath(seat.Corner, position))
                return $"pawns {p} and {partner} are not a joint the rules can form";
        }

        // A seat that had its place before leaving may still have pawns on the board; one that
        // left without a place may not.
        if (seat.Left && seat.Place == 0 && pawns.Any(p => p[0] >= 0))
            return "the seat left and still has pawns out";
        if (seat.Away && seat.IsBot)
            return "a computer seat is never away";
        // A seat placed by its own move holds the turn until it is handed on: away, the computer hands it on.
        if (seat.Away && (seat.Left || (seat.Place > 0 && (index != s.CurrentSeat || s.Phase != TurnPhase.Passing))))
            return "a seat that no longer plays is not away";
        // A departure can be pending just for a seat still in play while another seat has the
        // turn.
        if (seat.LeavePending && (seat.Left || seat.Place > 0 || s.Phase == TurnPhase.Over || index == s.CurrentSeat))
            return "a departure waits for a seat that is not waiting for its turn";
        return null;
    }

    private static string? TurnDamage(Snapshot s, SeatSnapshot[] seats)
    {
        // A seat still plays while it has neither a place nor left. The match needs two such seats
        // to go on and none to be over, so exactly one is refused in every phase.
        var playing = seats.Count(x => x.Place == 0 && !x.Left);
        var current = seats[s.CurrentSeat];
        if (s.Phase == TurnPhase.Over)
        {
            if (playing > 0)
                return "the match is over and a seat still plays";
        }
        else if (playing < 2)
            return "the match goes on with fewer than two seats playing";
        else if (current.Left || (current.Place > 0 && s.Phase != TurnPhase.Passing))
            return "the seat whose turn it is no longer plays";

        // A roll is held just while a pawn is to be moved; in the other phases it must be 0.
        if ((s.Phase == TurnPhase.Moving) != (s.Roll != 0) || s.Roll is < 0 or > 6)
            return $"a roll of {s.Roll} does not fit the turn's phase";
        if (s.SixesInRow is < 0 or > 3 || (s.SixesInRow == 3 && s.Phase is TurnPhase.Rolling or TurnPhase.Moving))
            return $"{s.SixesInRow} sixes in a row do not fit the turn's phase";
        // While moving, a 6 needs at least one six counted and another roll due; a 4 needs a count
        // of 0 and no further roll due.
        if (s.Phase == TurnPhase.Moving && ((s.Roll == 6) != (s.SixesInRow > 0) || s.AnotherRoll != (s.Roll == 6)))
            return "the roll and the sixes in a row do not agree";
        return null;
    }

    /// <summary>Two states are equal when everything the rules look at is equal.</summary>
    public bool SameAs(MatchState other) => ToJson() == other.ToJson();

    /// <summary>
    /// The parameter names are the JSON field names, and reading demands each and refuses others.
    /// Adding, renaming or removing one therefore makes texts written before unreadable.
    /// </summary>
    private sealed record Snapshot(int Version, MyGameMode Mode, int CurrentSeat, TurnPhase Phase, int Roll,
        int SixesInRow, bool AnotherRoll, int BotCursor, long Arrivals, SeatSnapshot[]? Seats, int[]? BotDice,
        float[]? BotDelays);

    /// <summary>
    /// Arrivals runs parallel to Pawns by pawn index. A pawn in base is [-1, -1, 0] with arrival 0.
    /// </summary>
    private sealed record SeatSnapshot(string? Id, bool IsBot, int Corner, int FinishedPawns, bool CanEnterHome,
        int Place, bool Left, bool LeavePending, bool Away, int[][]? Pawns, long[]? Arrivals);
}
