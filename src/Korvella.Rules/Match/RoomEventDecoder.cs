namespace Korvella.Rules.Match;

/// <summary>
/// Reads the room events that change a match into match events, the same way on the server and on
/// every device, and checks that each is about its sender's own seat. Whether the event fits the
/// match (the seat's turn, the rolled value) is for <see cref="MatchState.Apply"/> to say.
/// </summary>
public static class RoomEventDecoder
{
    /// <summary>The match event codes: dice, moves, removals, hand-ons and placements.</summary>
    public static bool IsMatchCode(byte code) => code is (byte)BoardEventCode.DiceRoll or (byte)BoardEventCode.PawnMove
        or (byte)BoardEventCode.PawnRemove or (byte)SessionEventCode.NextPlayerTurn or (byte)SessionEventCode.FinishedGame
        or (byte)SessionEventCode.ReturnSeat;

    /// <summary>
    /// The match event that room event <paramref name="code"/> of <paramref name="sender"/> stands for.
    /// Its content is <paramref name="integer"/> when it carries an integer and <paramref name="text"/>
    /// when it carries text (null otherwise); <paramref name="seatIds"/> are the match's seats in order.
    /// At a fair-dice table the server passes <paramref name="fairDraw"/>: a roll must then be a request,
    /// and the decoded roll holds the value drawn for it.
    /// </summary>
    public static DecodedRoomEvent Decode(byte code, int? integer, string? text, string sender,
        IReadOnlyList<string> seatIds, FairDiceDraw? fairDraw = null)
    {
        var read = Read(code, integer, text, sender, seatIds, fairDraw);
        if (!read.Accepted)
            return read;
        var seat = read.Event.Seat;
        // Seat ids are compared, not seat numbers: a device only knows its peers by their ids.
        if (seat < 0 || seat >= seatIds.Count || seatIds[seat] != sender)
            return DecodedRoomEvent.Refused("the event is not about the sender's own seat");
        return read;
    }

    private static DecodedRoomEvent Read(byte code, int? integer, string? text, string sender,
        IReadOnlyList<string> seatIds, FairDiceDraw? fairDraw)
    {
        if (code == (byte)SessionEventCode.NextPlayerTurn)
        {
            return integer is { } handedOn ? DecodedRoomEvent.Of(MatchEvent.HandOn(handedOn))
                : DecodedRoomEvent.Refused("a hand-on carries the seat as an integer");
        }

        if (text == null)
            return DecodedRoomEvent.Refused("a match event carries text");
        switch (code)
        {
            case (byte)BoardEventCode.DiceRoll when fairDraw is { } draw:
                if (!MatchPayloads.TryReadFairRollRequest(text, out var asker, out var nonce))
                {
                    return DecodedRoomEvent.Refused(
                        "this table's dice are drawn by the server: ask with value 0 and a nonce");
                }

                var value = FairDice.Value(draw.Secret.Span, draw.Index, asker, nonce);
                return DecodedRoomEvent.Of(MatchEvent.Roll(asker, value),
                    MatchPayloads.FairRoll(value, asker, draw.Index, nonce));
            case (byte)BoardEventCode.DiceRoll when MatchPayloads.TryReadDiceRoll(text, out var rolled, out var seat):
                return DecodedRoomEvent.Of(MatchEvent.Roll(seat, rolled));
            case (byte)BoardEventCode.PawnMove when MatchPayloads.TryReadPawnMove(text, out var pawn, out var seat,
                out var steps):
                return DecodedRoomEvent.Of(MatchEvent.Move(seat, pawn, steps));
            case (byte)BoardEventCode.PawnRemove when MatchPayloads.TryReadPawnRemove(text, out var seat, out var pawn):
                return DecodedRoomEvent.Of(MatchEvent.Remove(seat, pawn));
            case (byte)SessionEventCode.FinishedGame:
                if (text != sender)
                    return DecodedRoomEvent.Refused("a placement names the sender's own id");
                return DecodedRoomEvent.Of(MatchEvent.Finished(IndexOf(seatIds, text)));
            case (byte)SessionEventCode.ReturnSeat:
                var back = IndexOf(seatIds, text);
                if (back < 0 || text == sender)
                    return DecodedRoomEvent.Refused("a give-back names another seat's id");
                return DecodedRoomEvent.Of(MatchEvent.GiveBack(IndexOf(seatIds, sender), back));
            default:
                return DecodedRoomEvent.Refused("malformed match event");
        }
    }

    private static int IndexOf(IReadOnlyList<string> seatIds, string id)
    {
        for (var i = 0; i < seatIds.Count; i++)
        {
            if (seatIds[i] == id)
                return i;
        }

        return -1;
    }
}
