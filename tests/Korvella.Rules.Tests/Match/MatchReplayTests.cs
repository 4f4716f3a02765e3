/*
 * Plays whole matches through MatchRecorder, turns them into a MatchReplay and checks that the
 * text and the event tokens lead back to the same final state. PlayWhole drives a match from a
 * seed: NextBotEvent supplies the computer's events, and PersonsEvent supplies one when that
 * returns null. The Matches table feeds the tests of the round trip, of FinishedEvents and of
 * TurnStarts. The later tests spoil a small valid text, Good, and check the reason given for the
 * refusal.
 */
using Korvella.Rules.Match;

namespace Korvella.Rules.Tests.Match;

/// <summary>A match written down as it is played, read back and played again, ends as it did.</summary>
public class MatchReplayTests
{
    /// <summary>
    /// The script for the computer's play. A scripted die of 7 or a negative delay makes a replay
    /// unreadable, as Tampered shows, so the values of both arrays stay in range.
    /// </summary>
    private static readonly int[] Dice = [4, 6, 2, 6, 3, 1, 5, 6, 1, 2, 5, 3];
    private static readonly float[] Delays = [2.1837f, 3.5f, 1.75f];

    /// <summary>
    /// Plays a whole match through a recorder: the computer plays its seats and every away seat from the script,
    /// the people roll and choose at random; now and then a person's device drops and comes back (given back by
    /// the next person holding the turn), removes a pawn of its own, or leaves.
    /// </summary>
    private static MatchRecorder PlayWhole(MyGameMode mode, string[] ids, int seed)
    {
        // One seed fixes both the random choices and the first seat: with three ids, seed 7 starts
        // seat 7 % 3 = 1.
        var random = new Random(seed);
        var recorder = new MatchRecorder(mode, ids, seed % ids.Length, Dice, Delays);
        var state = recorder.State;
        // Seats whose device has returned but which nobody has given back yet. PersonsEvent fills
        // and empties the set, so it must live as long as the match.
        var back = new HashSet<int>();
        for (var steps = 0; !state.IsOver && steps < 50_000; steps++)
        {
            var seat = state.CurrentSeat;
            // Random numbers are drawn only when the computer has no event of its own to play.
            var e = state.NextBotEvent() ?? PersonsEvent(state, seat, random, back);
            Assert.True(recorder.Apply(e).Accepted, $"{e} was refused");
        }

        Assert.True(state.IsOver, "the match did not end");
        return recorder;
    }

    /// <summary>
    /// Picks an event that must be legal now, since the callers assert that it is accepted. A
    /// waiting return comes first, then the rare events, then ordinary play. The cast to int? makes
    /// an empty search give null; without it FirstOrDefault would give 0, which is a real seat.
    /// </summary>
    private static MatchEvent PersonsEvent(MatchState state, int seat, Random random, HashSet<int> back)
    {
        // A returned device gets its seat back from whoever holds the turn in person.
        if (back.Where(b => b != seat).Cast<int?>().FirstOrDefault() is { } returned)
        {
            back.Remove(returned);
            return MatchEvent.GiveBack(seat, returned);
        }

        // Persons still playing, apart from the seat holding the turn. Away seats are included,
        // since their device may come back.
        var others = Enumerable.Range(0, state.Seats.Count)
            .Where(s => s != seat && state.Seats[s] is { IsBot: false, Playing: true }).ToList();
        // One draw from 0 to 199 decides: 0 is a drop or a return, 1 a departure, 2 a removal.
        // When the condition beside the number fails, the call goes on to ordinary play.
        var dice = random.Next(200);
        if (dice == 0 && others.Count > 0)
        {
            var away = others[random.Next(others.Count)];
            if (state.Seats[away].Away)
            {
                // The Back event alone does not finish the return. The seat is remembered so that
                // a later call sends GiveBack.
                back.Add(away);
                return MatchEvent.Back(away);
            }

            return MatchEvent.Away(away);
        }

        // Asks for more than two playing seats, so a table of two never loses a player here and
        // has to be played out.
        if (dice == 1 && state.PlayingSeats > 2)
            return MatchEvent.Left(others.Count > 0 ? others[random.Next(others.Count)] : seat);
        // Removing a pawn that is in its base would be refused, so only pawns outside it are
        // offered.
        var outside = Enumerable.Range(0, 4).Where(p => !state.Seats[seat].Pawns[p].InBase).ToList();
        if (dice == 2 && state.Phase == TurnPhase.Rolling && outside.Count > 0)
            return MatchEvent.Remove(seat, outside[0]);
        return state.Phase switch
        {
            TurnPhase.Rolling => MatchEvent.Roll(seat, random.Next(1, 7)),
            TurnPhase.Moving when state.MovablePawns(seat, state.Roll) is { Count: > 0 } movable =>
                MatchEvent.Move(seat, movable[random.Next(movable.Count)], state.Roll),
            _ => MatchEvent.HandOn(seat),
        };
    }

    /// <summary>
    /// Six tables with three seeds give 18 matches per variant. The table's index is added to the
    /// seed, so the third table, t = 2, gets 3, 9 and 44.
    /// </summary>
    public static TheoryData<MyGameMode, string[], int> Matches()
    {
        var data = new TheoryData<MyGameMode, string[], int>();
        string[][] tables =
        [
            ["_BOT0", "_BOT1"],
            ["_BOT0", "_BOT1", "_BOT2", "_BOT3"],
            ["alice", "bob"],
            ["_BOT1", "alice", "bob", "carol"],
            ["alice", "bob", "carol", "dave"],
            ["_BOT2", "alice", "bob"],
        ];
        foreach (var mode in Enum.GetValues<MyGameMode>())
        {
            for (var t = 0; t < tables.Length; t++)
            {
                foreach (var seed in new[] { 1, 7, 42 })
                    data.Add(mode, tables[t], seed + t);
            }
        }

        return data;
    }

    /// <summary>
    /// Equal final states alone would not show a lost event whose effect was gone by the end, so
    /// the written text and the list of events are compared as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Matches))]
    public void A_whole_match_written_and_read_back_plays_to_the_same_end(MyGameMode mode, string[] ids, int seed)
    {
        var recorder = PlayWhole(mode, ids, seed);
        var replay = recorder.ToReplay();
        Assert.NotNull(replay);
        var text = replay.ToJson();

        Assert.True(MatchReplay.TryRead(text, out var read, out var refusal), refusal);
        Assert.Equal(recorder.State.ToJson(), read!.Play().ToJson());
        Assert.Equal(text, read.ToJson());
        Assert.Equal(recorder.Events, read.Events);
    }

    /// <summary>
    /// Repeats the loop of PlayWhole, because FinishedEvents must be read after each event. The
    /// count may stand still within a turn, but it must not go back or pass the number of events
    /// written.
    /// </summary>
    [Theory]
    [MemberData(nameof(Matches))]
    public void The_finished_events_stop_at_the_last_turn_boundary_and_their_tokens_rebuild_the_replay_to_there(
        MyGameMode mode, string[] ids, int seed)
    {
        var random = new Random(seed);
        var recorder = new MatchRecorder(mode, ids, seed % ids.Length, Dice, Delays);
        var back = new HashSet<int>();
        // Taken before any event: a replay without events that still holds the set-up of the
        // match. The tokens are put onto it at the end.
        var start = recorder.ToReplay()!.WithEvents([], out _)!;
        var seen = new List<int>();
        for (var steps = 0; !recorder.State.IsOver && steps < 50_000; steps++)
        {
            var e = recorder.State.NextBotEvent() ?? PersonsEvent(recorder.State, recorder.State.CurrentSeat, random, back);
            Assert.True(recorder.Apply(e).Accepted);
            // LastOrDefault gives 0 for the empty list, which is the right lower bound for the
            // first event.
            Assert.InRange(recorder.FinishedEvents, seen.LastOrDefault(), recorder.Events.Count);
            seen.Add(recorder.FinishedEvents);
        }

        // Every value it took is where the replay cuts a turn, and it took every one of them.
        Assert.Equal(recorder.ToReplay()!.TurnStarts, seen.Prepend(0).Distinct());
        // The end of the match closes the last turn, so no event is left outside a finished turn.
        Assert.Equal(recorder.Events.Count, recorder.FinishedEvents);
        var tokens = MatchReplay.WriteEvents(recorder.Events);
        Assert.True(MatchReplay.TryReadTokens(tokens, out var read, out var why), why);
        Assert.Equal(recorder.State.ToJson(), start.WithEvents(read, out why)!.Play().ToJson());
    }

    /// <summary>
    /// Events are counted from 1 and separated by one blank, so the double blank in the second row
    /// makes event 2 an empty token. In the third row the sign spoils event 1.
    /// </summary>
    [Theory]
    [InlineData("r0.6 q1", "event 2")]
    [InlineData("r0.6  m0.1.6", "event 2")]
    [InlineData("r-1.6", "event 1")]
    public void Tokens_that_are_no_events_are_refused_with_where(string tokens, string where)
    {
        Assert.False(MatchReplay.TryReadTokens(tokens, out _, out var why));
        Assert.Contains(where, why);
    }

    /// <summary>
    /// TurnStarts holds the index of the event at which each turn begins, closed by the number of
    /// events. Turn t is therefore the events from starts[t] up to, but not including, starts[t +
    /// 1].
    /// </summary>
    [Theory]
    [MemberData(nameof(Matches))]
    public void Turns_cut_the_log_where_a_turn_begins_and_playing_to_each_gives_that_turn(MyGameMode mode,
        string[] ids, int seed)
    {
        var replay = PlayWhole(mode, ids, seed).ToReplay()!;
        var starts = replay.TurnStarts;
        Assert.Equal(0, starts[0]);
        Assert.Equal(replay.Events.Count, starts[^1]);
        // Pairs each start with the next, so 0, 4, 9 is checked as 0 < 4 and 4 < 9. A turn without
        // events would repeat a start and fail.
        Assert.True(starts.Zip(starts.Skip(1)).All(p => p.First < p.Second), "turn starts do not ascend");
        // Every turn but the end begins with a fresh turn of one seat, none of whose events are another's turn.
        var walked = replay.Begin();
        for (var turn = 0; turn < replay.Turns; turn++)
        {
            Assert.Equal(TurnPhase.Rolling, walked.Phase);
            Assert.Equal(0, walked.SixesInRow);
            // At turns 0, 7, 14 and so on, PlayTo must give the state that was reached here event
            // by event.
            if (turn % 7 == 0)
                Assert.Equal(walked.ToJson(), replay.PlayTo(starts[turn]).ToJson());
            // Read before the loop, because applying the turn's events moves the turn to another
            // seat.
            var seat = walked.CurrentSeat;
            for (var i = starts[turn]; i < starts[turn + 1]; i++)
            {
                // Within a turn only its seat acts, apart from the others' drops, returns and departures.
                var e = replay.Events[i];
                Assert.True(e.Seat == seat || e.Kind is MatchEventKind.SeatAway or MatchEventKind.SeatBack
                    or MatchEventKind.SeatLeft, $"{e} in seat {seat}'s turn");
                walked.Apply(e);
            }
        }

        Assert.True(replay.PlayTo(starts[^1]).IsOver);
    }

    /// <summary>
    /// Seat 1 begins and no script is given. Without events there is no turn to count, so Turns is
    /// 0, yet the text must still be readable.
    /// </summary>
    [Fact]
    public void A_match_just_begun_has_no_events_and_reads_back()
    {
        var recorder = new MatchRecorder(MyGameMode.Quick, ["alice", "bob"], 1);
        var text = recorder.ToReplay()!.ToJson();
        Assert.True(MatchReplay.TryRead(text, out var read, out var refusal), refusal);
        Assert.Empty(read!.Events);
        Assert.Equal(0, read.Turns);
        Assert.Equal(recorder.State.ToJson(), read.Play().ToJson());
    }

    /// <summary>
    /// Seat 0 holds the turn, so seat 1's roll is refused. If the recorder kept it, the replay
    /// could not be read back, since reading refuses a roll out of turn.
    /// </summary>
    [Fact]
    public void A_refused_event_is_not_written_down()
    {
        var recorder = new MatchRecorder(MyGameMode.Classic, ["alice", "bob"], 0);
        Assert.False(recorder.Apply(MatchEvent.Roll(1, 3)).Accepted);
        Assert.True(recorder.Apply(MatchEvent.Roll(0, 3)).Accepted);
        Assert.Equal([MatchEvent.Roll(0, 3)], recorder.Events);
    }

    /// <summary>
    /// A valid match that is not finished: alice rolls 3 and hands on, then bob rolls 6 and brings
    /// pawn 0 out. A token is a letter and the seat, followed by the value for a roll, or by the
    /// pawn and the value for a move.
    /// </summary>
    private const string Good =
        """{"v":1,"mode":"Classic","seats":["alice","bob"],"first":0,"diagonal":true,"dice":[],"delays":[],"events":"r0.3 h0 r1.6 m1.0.6"}""";

    /// <summary>
    /// A Replace must find its piece exactly as Good spells it; otherwise the text stays valid and
    /// the row fails. The reasons count events from 1, so the wrong move value is reported at event
    /// 4.
    /// </summary>
    public static TheoryData<string, string, string> Tampered => new()
    {
        { "empty", "", "there is no text" },
        { "not JSON", "replay", "Not a replay:" },
        { "a list, not a replay", "[1,2]", "Not a replay:" },
        { "another version", Good.Replace("\"v\":1", "\"v\":2"), "version 2" },
        { "a field missing", Good.Replace("\"first\":0,", ""), "Not a replay:" },
        { "a field unknown", Good.Replace("\"v\":1", "\"v\":1,\"coins\":5"), "Not a replay:" },
        { "a field twice", Good.Replace("\"v\":1", "\"v\":1,\"v\":1"), "Not a replay:" },
        { "the variant by number", Good.Replace("\"Classic\"", "1"), "Not a replay:" },
        { "an unknown variant", Good.Replace("\"Classic\"", "\"Blitz\""), "Not a replay:" },
        { "seats null", Good.Replace("[\"alice\",\"bob\"]", "null"), "Not a replay:" },
        { "one seat", Good.Replace("[\"alice\",\"bob\"]", "[\"alice\"]"), "two to four seats" },
        { "five seats", Good.Replace("[\"alice\",\"bob\"]", "[\"a\",\"b\",\"c\",\"d\",\"e\"]"), "two to four seats" },
        { "one id twice", Good.Replace("\"bob\"", "\"alice\""), "two seats have one id" },
        { "no first seat", Good.Replace("\"first\":0", "\"first\":2"), "no first seat 2" },
        { "a scripted die of 7", Good.Replace("\"dice\":[]", "\"dice\":[7]"), "scripted die" },
        { "a negative think time", Good.Replace("\"delays\":[]", "\"delays\":[-1]"), "think time" },
        { "a roll of 7", Good.Replace("r0.3", "r0.7"), "event 1 (seat 0 rolls 7)" },
        { "a roll out of turn", Good.Replace("r0.3 h0", "r1.3"), "event 1 (seat 1 rolls 3)" },
        { "a move by a value not rolled", Good.Replace("m1.0.6", "m1.0.5"), "event 4" },
        { "a seat that does not exist", Good.Replace("h0", "h5"), "no seat 5" },
        { "an event that is not one", Good.Replace("h0", "q0"), "event 2 'q0' is not an event" },
        { "a signed number", Good.Replace("h0", "h-1"), "event 2 'h-1' is not an event" },
        { "a token with too many numbers", Good.Replace("h0", "h0.1"), "event 2 'h0.1' is not an event" },
        { "two blanks between events", Good.Replace("r0.3 h0", "r0.3  h0"), "event 2 '' is not an event" },
        { "a huge number", Good.Replace("h0", "h99999999999"), "is not an event" },
    };

    /// <summary>
    /// Good is read first, so that the refusal of the spoilt text can only come from the change
    /// made to it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_text_that_is_not_a_replay_is_refused_with_its_reason(string what, string text, string reason)
    {
        Assert.True(MatchReplay.TryRead(Good, out _, out var fine), fine);
        Assert.False(MatchReplay.TryRead(text, out var replay, out var refusal), what);
        Assert.Null(replay);
        Assert.Contains(reason, refusal);
    }

    [Fact]
    public void A_text_longer_than_any_replay_is_refused_unread()
    {
        // Puts 400,000 copies of a three-character piece, 1.2 million characters, before the real
        // events. The reason must then be the length and not one of those events.
        var text = Good.Replace("\"events\":\"", "\"events\":\"" + string.Concat(Enumerable.Repeat("h0 ", 400_000)));
        Assert.False(MatchReplay.TryRead(text, out _, out var refusal));
        Assert.Contains("longer than", refusal);
    }
}
