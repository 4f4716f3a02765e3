/*
 * Checks how a raw room event (a byte code with integer or text content) and its sender's id
 * become either a match event or a refusal with a reason. Theory tables feed rows to the tests
 * through the Decode helper, which seats three fixed ids and can supply a server dice draw.
 * Without a draw, a roll's own value is taken; with one, a roll must be a request, and the answer
 * also carries replacement text for the devices. The fair-dice test sends that text back through
 * the plain path and verifies it against the secret.
 */
using Korvella.Rules.Match;

namespace Korvella.Rules.Tests.Match;

public class RoomEventDecoderTests
{
    private const byte Roll = (byte)BoardEventCode.DiceRoll;
    private const byte Move = (byte)BoardEventCode.PawnMove;
    private const byte Remove = (byte)BoardEventCode.PawnRemove;
    private const byte HandOn = (byte)SessionEventCode.NextPlayerTurn;
    private const byte Finished = (byte)SessionEventCode.FinishedGame;
    private const byte GiveBack = (byte)SessionEventCode.ReturnSeat;

    /// <summary>
    /// Compared by exact equality with the decoder's Refusal, so rewording a reason there fails the
    /// rows that expect it until the text here is changed too.
    /// </summary>
    private const string Malformed = "malformed match event";
    private const string NotOwnSeat = "the event is not about the sender's own seat";
    private const string NotText = "a match event carries text";
    private const string NotInteger = "a hand-on carries the seat as an integer";
    private const string NotOwnPlacement = "a placement names the sender's own id";
    private const string NotOtherSeat = "a give-back names another seat's id";
    private const string DrawnByServer = "this table's dice are drawn by the server: ask with value 0 and a nonce";

    /// <summary>
    /// A seat's number is its index here: alice 0, bob 1, _BOT2 2. Rows with seat 3 rely on there
    /// being three entries, and the carol rows on her absence.
    /// </summary>
    private static readonly string[] Seats = ["alice", "bob", "_BOT2"];
    private static readonly byte[] Secret = [.. Enumerable.Range(0, FairDice.SecretBytes).Select(i => (byte)i)];

    /// <summary>
    /// A null draw stands for a table without server dice; rollIndex has an effect only when fair
    /// is true.
    /// </summary>
    private static DecodedRoomEvent Decode(byte code, int? integer, string? text, string sender, bool fair = false,
        int rollIndex = 0) =>
        RoomEventDecoder.Decode(code, integer, text, sender, Seats, fair ? new FairDiceDraw(Secret, rollIndex) : null);

    /// <summary>
    /// Field order differs by event: a roll is value;seat, a move pawn;seat;steps and a removal
    /// seat;pawn. So "2;1;6" from bob is seat 1 moving pawn 2 by 6, while "0;3" from alice removes
    /// pawn 3 of seat 0. A hand-on carries its seat as the integer; placements and give-backs carry
    /// an id, which becomes its index in Seats.
    /// </summary>
    public static TheoryData<string, byte, int?, string?, string, MatchEvent> Accepted => new()
    {
        { "a roll of the sender's seat", Roll, null, "3;0", "alice", MatchEvent.Roll(0, 3) },
        { "a six", Roll, null, "6;1", "bob", MatchEvent.Roll(1, 6) },
        // Devices read the server's drawn roll ("value;seat;index;nonce") as a plain roll.
        { "a drawn roll relayed by the server", Roll, null, "5;1;7;abc123", "bob", MatchEvent.Roll(1, 5) },
        { "a move", Move, null, "2;1;6", "bob", MatchEvent.Move(1, 2, 6) },
        { "a move of the last pawn by one", Move, null, "3;0;1", "alice", MatchEvent.Move(0, 3, 1) },
        { "a removal", Remove, null, "0;3", "alice", MatchEvent.Remove(0, 3) },
        { "a hand-on", HandOn, 1, null, "bob", MatchEvent.HandOn(1) },
        { "a placement naming the sender", Finished, null, "bob", "bob", MatchEvent.Finished(1) },
        { "a computer seat's id is a seat like any other", Roll, null, "4;2", "_BOT2", MatchEvent.Roll(2, 4) },
        { "a give-back of another seat", GiveBack, null, "bob", "alice", MatchEvent.GiveBack(0, 1) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Well_formed_event_about_the_senders_own_seat_is_read(string what, byte code, int? integer,
        string? text, string sender, MatchEvent expected)
    {
        var read = Decode(code, integer, text, sender);

        Assert.True(read.Accepted, $"{what}: {read.Refusal}");
        Assert.Equal(expected, read.Event);
        // Replacement text belongs to drawn dice; without a draw the sender's text stands.
        Assert.Null(read.Replacement);
    }

    /// <summary>
    /// The expected reason shows which check decides. Seat 99999999999 overflows an int and is
    /// malformed, yet seat 3, or -1 in a hand-on, is a readable number and fails as not the
    /// sender's own. Carol placing carol names her own id and is stopped because she has no seat;
    /// bob giving back bob has a seat but names no other one.
    /// </summary>
    public static TheoryData<string, byte, int?, string?, string, string> Refused => new()
    {
        // Content of the wrong kind.
        { "a hand-on as text", HandOn, null, "1", "bob", NotInteger },
        { "a hand-on with no content", HandOn, null, null, "bob", NotInteger },
        { "a roll as an integer", Roll, 3, null, "alice", NotText },
        { "a move with no content", Move, null, null, "alice", NotText },
        { "a placement as an integer", Finished, 1, null, "bob", NotText },

        // Malformed payloads.
        { "an empty roll", Roll, null, "", "alice", Malformed },
        { "a roll with no seat", Roll, null, "3", "alice", Malformed },
        { "a roll that is not digits", Roll, null, "x;0", "alice", Malformed },
        { "a roll with a sign", Roll, null, "+3;0", "alice", Malformed },
        { "a roll with spaces", Roll, null, " 3;0", "alice", Malformed },
        { "a seat beyond an integer", Roll, null, "3;99999999999", "alice", Malformed },
        { "a move with two fields", Move, null, "0;0", "alice", Malformed },
        { "a removal with a negative pawn", Remove, null, "0;-1", "alice", Malformed },
        { "a room code that is no match event", (byte)SessionEventCode.SendChatMessage, null, "hi;alice", "alice",
            Malformed },

        // Values out of range.
        { "a roll of 0 away from a fair-dice table", Roll, null, "0;0;abc", "alice", Malformed },
        { "a roll of 7", Roll, null, "7;0", "alice", Malformed },
        { "a move of pawn 4", Move, null, "4;0;3", "alice", Malformed },
        { "a move by 0", Move, null, "1;0;0", "alice", Malformed },
        { "a move by 7", Move, null, "1;0;7", "alice", Malformed },
        { "a removal of pawn 4", Remove, null, "0;4", "alice", Malformed },
        { "a seat past the last", Roll, null, "3;3", "alice", NotOwnSeat },
        { "a hand-on of a seat past the last", HandOn, 3, null, "alice", NotOwnSeat },
        { "a hand-on of a negative seat", HandOn, -1, null, "alice", NotOwnSeat },

        // Wrong senders.
        { "a roll for another seat", Roll, null, "3;1", "alice", NotOwnSeat },
        { "a move for another seat", Move, null, "0;0;3", "bob", NotOwnSeat },
        { "a removal for another seat", Remove, null, "1;0", "alice", NotOwnSeat },
        { "a hand-on for another seat", HandOn, 0, null, "bob", NotOwnSeat },
        { "a device playing a computer seat", Roll, null, "3;2", "alice", NotOwnSeat },
        { "a member without a seat", Roll, null, "3;0", "carol", NotOwnSeat },
        { "ids compare by case", Roll, null, "3;0", "Alice", NotOwnSeat },
        { "a placement naming another seat", Finished, null, "bob", "alice", NotOwnPlacement },
        { "a placement of a member without a seat", Finished, null, "carol", "carol", NotOwnSeat },
        { "an empty placement", Finished, null, "", "alice", NotOwnPlacement },
        { "a give-back of the sender's own seat", GiveBack, null, "bob", "bob", NotOtherSeat },
        { "a give-back of a member without a seat", GiveBack, null, "carol", "alice", NotOtherSeat },
        { "a give-back by a member without a seat", GiveBack, null, "bob", "carol", NotOwnSeat },
        { "a give-back as an integer", GiveBack, 1, null, "alice", NotText },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Wrong_event_is_refused_with_its_reason(string what, byte code, int? integer, string? text,
        string sender, string reason)
    {
        // No draw is passed, which is why the "0;0;abc" row is malformed here although it has the
        // shape of a fair-dice request.
        var read = Decode(code, integer, text, sender);

        Assert.False(read.Accepted, what);
        Assert.Equal(reason, read.Refusal);
        Assert.Null(read.Replacement);
    }

    /// <summary>
    /// With a draw in place a roll must have value 0, the sender's seat and a usable nonce. The
    /// long nonce is one character over MaxNonceLength, so it tests the limit itself. The wrong
    /// kind of content or another player's seat keeps its usual reason instead of DrawnByServer.
    /// </summary>
    public static TheoryData<string, byte, int?, string?, string, string> RefusedAtFairTable => new()
    {
        { "a value of the device's own choosing", Roll, null, "3;0", "alice", DrawnByServer },
        { "a request without a nonce", Roll, null, "0;0", "alice", DrawnByServer },
        { "a request with a nonce of other characters", Roll, null, "0;0;ab-c", "alice", DrawnByServer },
        { "a request with a nonce too long", Roll, null, "0;0;" + new string('a', FairDice.MaxNonceLength + 1),
            "alice", DrawnByServer },
        { "a request as an integer", Roll, 0, null, "alice", NotText },
        { "a request for another seat", Roll, null, "0;1;abc", "alice", NotOwnSeat },
        { "a move for another seat", Move, null, "0;0;3", "bob", NotOwnSeat },
    };

    [Theory]
    [MemberData(nameof(RefusedAtFairTable))]
    public void Wrong_event_at_a_fair_dice_table_is_refused_with_its_reason(string what, byte code, int? integer,
        string? text, string sender, string reason)
    {
        var read = Decode(code, integer, text, sender, fair: true);

        Assert.False(read.Accepted, what);
        Assert.Equal(reason, read.Refusal);
        Assert.Null(read.Replacement);
    }

    /// <summary>
    /// The second row uses an index other than 0, so the index has to travel from the draw through
    /// the relayed text to verification.
    /// </summary>
    [Theory]
    [InlineData("alice", 0, 0, "abc123")]
    [InlineData("bob", 1, 17, "Z")]
    public void Fair_dice_request_is_answered_with_the_drawn_roll_that_devices_read_and_verify(string sender,
        int seat, int index, string nonce)
    {
        var read = Decode(Roll, null, MatchPayloads.FairRollRequest(seat, nonce), sender, fair: true, index);

        // Recomputed outside the decoder from the same secret, index, seat and nonce, this value
        // must agree with the one it drew.
        var value = FairDice.Value(Secret, index, seat, nonce);
        Assert.True(read.Accepted, read.Refusal);
        Assert.Equal(MatchEvent.Roll(seat, value), read.Event);
        // The relayed text is what every device decodes and later checks against the revealed secret.
        var relayed = Decode(Roll, null, read.Replacement, sender);
        Assert.Equal(read.Event, relayed.Event);
        Assert.True(MatchPayloads.TryReadFairRoll(read.Replacement!, out var roll));
        // Verify receives the commitment, the secret as hex and the rolls to check; one roll on
        // its own is enough, even at index 17.
        Assert.True(FairDice.Verify(FairDice.Commitment(Secret), Convert.ToHexString(Secret), [roll]));
    }

    [Fact]
    public void Fair_dice_table_reads_other_events_as_any_table_does()
    {
        // Same payload and sender as the move row in Accepted, so the draw is the one difference.
        var read = Decode(Move, null, "2;1;6", "bob", fair: true);

        Assert.Equal(DecodedRoomEvent.Of(MatchEvent.Move(1, 2, 6)), read);
    }
}
