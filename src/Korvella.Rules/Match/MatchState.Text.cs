/*
 * Saves a match as JSON text and rebuilds it. Writing copies the live state into private snapshot
 * records, and reading checks those records before any seat is built from them. The rebuilt state
 * goes through the private constructor, which derives HomeLocked from the mode again. SameAs
 * compares the two texts, so a field left out of the snapshot is neither restored nor compared.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Korvella.Rules.Match;

public sealed partial class MatchState
{
    /// <summary>
    /// Writing and reading share these options. Enum values are written by name, so renaming a mode
    /// or phase changes the text.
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
            s.Left, s.LeavePending, [.. s.Pawns.Select(p => new[] { p.Position, p.Partner, p.Leads ? 1 : 0 })],
            [.. s.Pawns.Select(p => p.Arrival)]))],
        [.. _botDice], [.. _botDelays]), Json);

    /// <summary>Reads a state written by <see cref="ToJson"/>; a text that is not one is refused with a reason.</summary>
    public static MatchState FromJson(string text)
    {
        Snapshot? s;
        try
        {
            s = JsonSerializer.Deserialize<Snapshot>(text, Json);
        }
        catch (JsonException e)
        {
            throw new FormatException("Not a match state: " + e.Message, e);
        }

        // The text "null" parses without an exception and gives a null snapshot, hence the first
        // test. CurrentSeat must index a seat because Current reads it unchecked.
        if (s == null || s.Version != 1 || s.Seats is not { Length: >= 1 and <= 4 } seats
            || s.CurrentSeat < 0 || s.CurrentSeat >= seats.Length || s.BotDice == null || s.BotDelays == null)
            throw new FormatException("Not a match state of this version.");
        var list = new List<SeatState>();
        foreach (var seat in seats)
        {
            // A pawn is position, partner, leads: [5, 2, 1] stands on path index 5 and leads a
            // joint with pawn 2, while -1 means base or no partner.
            if (seat.Id == null || seat.Pawns is not { Length: 4 } || seat.Arrivals is not { Length: 4 }
                || seat.Pawns.Any(p => p is not { Length: 3 } || p[0] is < -1 or >= BoardPath.PathLength
                    || p[1] is < -1 or > 3))
                throw new FormatException("A seat of the match state is damaged.");
            var state = new SeatState(seat.Id, seat.IsBot, seat.Corner)
            {
                FinishedPawns = seat.FinishedPawns, CanEnterHome = seat.CanEnterHome, Place = seat.Place,
                Left = seat.Left, LeavePending = seat.LeavePending,
            };
            for (var p = 0; p < 4; p++)
            {
                var pawn = state.Pawns[p];
                pawn.Position = seat.Pawns[p][0];
                pawn.Partner = seat.Pawns[p][1];
                pawn.Leads = seat.Pawns[p][2] == 1;
                // PawnsOn sorts by this number, so captures and joints resolve in the same order
                // after a reload.
                pawn.Arrival = seat.Arrivals[p];
            }

            list.Add(state);
        }

        // Start would call EnterRolling, which clears the roll and can advance BotCursor.
        // Restoring _arrivals keeps later steps numbered after the pawns already standing.
        return new MatchState(s.Mode, list, [.. s.BotDice], [.. s.BotDelays])
        {
            CurrentSeat = s.CurrentSeat, Phase = s.Phase, Roll = s.Roll, SixesInRow = s.SixesInRow,
            AnotherRollDue = s.AnotherRoll, BotCursor = s.BotCursor, _arrivals = s.Arrivals,
        };
    }

    /// <summary>Two states are equal when everything the rules look at is equal.</summary>
    public bool SameAs(MatchState other) => ToJson() == other.ToJson();

    /// <summary>
    /// Arrays are nullable because a missing key arrives as null, which FromJson refuses.
    /// </summary>
    private sealed record Snapshot(int Version, MyGameMode Mode, int CurrentSeat, TurnPhase Phase, int Roll,
        int SixesInRow, bool AnotherRoll, int BotCursor, long Arrivals, SeatSnapshot[]? Seats, int[]? BotDice,
        float[]? BotDelays);

    private sealed record SeatSnapshot(string? Id, bool IsBot, int Corner, int FinishedPawns, bool CanEnterHome,
        int Place, bool Left, bool LeavePending, int[][]? Pawns, long[]? Arrivals);
}
