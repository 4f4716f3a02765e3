/*
 * Checks the JSON text of MatchState from both sides: what a match writes must be read back, and a
 * text that breaks a rule must be refused with a reason. PlayedStates plays a random match and
 * keeps a copy after each accepted event; the copies feed the round trip and the spoiling test.
 * Valid builds one small state, which the Hostile rows spoil on purpose. The spoiling test puts
 * random values in random places and gives whatever is still taken to Exercise, which looks for
 * exceptions. TryFromJson returns a refusal, while FromJson throws it.
 */
using System.Text.Json.Nodes;
using Korvella.Rules.Match;

namespace Korvella.Rules.Tests.Match;

/// <summary>The text form of a match: every state a match reaches reads back equal, and no other text is taken.</summary>
public class MatchTextTests
{
    /// <summary>
    /// Every state of a random match with every kind of event: computer seats by their script, humans
    /// at random, now and then a removal, a departure, or a seat away or back. Returns the state after each event.
    /// </summary>
    private static List<MatchState> PlayedStates(MyGameMode mode, string[] ids, bool diagonal, int seed)
    {
        // Draws the first seat and the events. The script below gets a generator of its own from
        // the same seed, so making it does not shift these draws.
        var random = new Random(seed);
        Assert.True(BotScript.TryExtract(BotScript.Generate(new Random(seed), 20f), 20f, out var dice, out var delays));
        var state = MatchState.Start(mode, ids, random.Next(ids.Length), dice, delays, diagonal);
        // The state changes with each event, so the list holds copies made through the text.
        // FromJson throws on a text it refuses, so a state that cannot be read back already fails
        // here.
        var states = new List<MatchState> { MatchState.FromJson(state.ToJson()) };
        for (var i = 0; i < 20000 && !state.IsOver; i++)
        {
            var seat = state.CurrentSeat;
            // The draws 0 to 3 out of 400 give the rare events, without asking whether they are
            // legal now. A removal may, for example, pick a pawn that is in its base. The other
            // draws play on as the phase demands.
            var e = state.NextBotEvent() ?? (random.Next(400) switch
            {
                0 => MatchEvent.Left(random.Next(ids.Length)),
                1 => MatchEvent.Remove(seat, random.Next(4)),
                2 => MatchEvent.Away(random.Next(ids.Length)),
                3 => MatchEvent.Back(random.Next(ids.Length)),
                _ => state.Phase switch
                {
                    TurnPhase.Rolling => MatchEvent.Roll(seat, random.Next(1, 7)),
                    TurnPhase.Moving when state.MovablePawns(seat, state.Roll) is { Count: > 0 } movable =>
                        MatchEvent.Move(seat, movable[random.Next(movable.Count)], state.Roll),
                    _ => MatchEvent.HandOn(seat),
                },
            });
            // A refused event leaves the state as it was, so it adds no copy and the next pass
            // draws again.
            if (state.Apply(e).Accepted)
                states.Add(MatchState.FromJson(state.ToJson()));
        }

        // Without this check a match cut off by the limit of 20000 events would pass for a whole
        // one.
        Assert.True(state.IsOver, "the match did not end");
        return states;
    }

    /// <summary>
    /// The columns are the variant, the seat ids, the diagonal flag and the seed. An id such as
    /// _BOT1 makes a computer seat, whose events come from the script.
    /// </summary>
    public static TheoryData<MyGameMode, string[], bool, int> Matches => new()
    {
        { MyGameMode.Classic, ["alice", "bob"], true, 11 },
        { MyGameMode.Master, ["alice", "bob"], false, 12 },
        { MyGameMode.Quick, ["_BOT1", "alice", "bob"], true, 13 },
        { MyGameMode.Master, ["_BOT1", "_BOT2", "alice", "bob"], true, 14 },
        { MyGameMode.Master, ["alice", "bob", "carol", "dave"], true, 15 },
        { MyGameMode.Quick, ["_BOT1", "_BOT2", "_BOT3", "alice"], true, 16 },
        { MyGameMode.Classic, ["_BOT1", "alice", "bob", "carol"], true, 17 },
    };

    /// <summary>
    /// The copy is compared by writing it out again, so a field that is lost or altered in reading
    /// shows up as a different text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Matches))]
    public void Every_state_of_a_played_match_is_read_back_equal(MyGameMode mode, string[] ids, bool diagonal, int seed)
    {
        foreach (var state in PlayedStates(mode, ids, diagonal, seed))
        {
            var text = state.ToJson();
            Assert.True(MatchState.TryFromJson(text, out var copy, out var refusal), refusal + " " + text);
            Assert.Equal(text, copy.ToJson());
        }
    }

    // Seat 0 (_BOT0) rolled a six and may move; bob's joint stands on track cell 5.
    private static JsonObject Valid()
    {
        // Seats, script and position are fixed, so that the Hostile rows can name exact places and
        // values, such as the first delay of 2 that one row looks for in the text.
        var state = MatchState.Start(MyGameMode.Master, ["_BOT0", "alice", "bob"], 0, [6, 3], [2f, 3f]);
        state.Put(2, 0, 44);
        state.Put(2, 1, 44);
        state.Bind(2, 0, 1);
        // The six leaves the state in the moving phase with a roll of 6, one six counted and
        // another roll due. The rows on rolls and sixes contradict these values one at a time.
        Assert.True(state.Apply(MatchEvent.Roll(0, 6)).Accepted);
        return (JsonObject)JsonNode.Parse(state.ToJson())!;
    }

    /// <summary>
    /// Gives the node inside the tree and not a copy, so a change made through it lands in o. The
    /// same holds for Pawn.
    /// </summary>
    private static JsonObject Seat(JsonObject o, int i) => (JsonObject)o["Seats"]![i]!;

    /// <summary>
    /// A pawn is written as three numbers: its position, the number of its partner or -1, and a 1
    /// if it leads the joint.
    /// </summary>
    private static JsonArray Pawn(JsonObject o, int seat, int pawn) => (JsonArray)Seat(o, seat)["Pawns"]![pawn]!;

    /// <summary>
    /// A row turns the valid text into a bad one and names a piece of the reason. Some rows change
    /// several fields so that the reader gets as far as the rule they name: a pawn put on 53 also
    /// gets an arrival number, since a pawn on the board without one is refused for that. A field
    /// written twice needs a replacement in the text, because a JsonObject holds a name only once.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Hostile => new()
    {
        { "nothing at all", _ => "", "Not a match state" },
        { "a list", _ => "[]", "Not a match state" },
        { "null", _ => "null", "no text" },
        { "a field missing", t => Edit(t, o => o.Remove("Roll")), "Roll" },
        { "a field twice", t => t.Replace("{\"Version\":1,", "{\"Version\":1,\"Version\":1,"), "Version" },
        { "a field unknown", t => Edit(t, o => o["Colour"] = 1), "Colour" },
        { "another version", t => Edit(t, o => o["Version"] = 2), "version 2" },
        { "the variant as a number", t => Edit(t, o => o["Mode"] = 1), "Not a match state" },
        { "a variant that does not exist", t => Edit(t, o => o["Mode"] = "Master, Quick"), "variant" },
        { "a phase that does not exist", t => Edit(t, o => o["Phase"] = "Waiting"), "Not a match state" },
        { "a null seat", t => Edit(t, o => o["Seats"]![1] = null), "seat is missing" },
        { "one seat", t => Edit(t, o => o["Seats"] = new JsonArray(Seat(o, 0).DeepClone())), "two to four" },
        { "five seats", t => Edit(t, o => { for (var i = 0; i < 2; i++) ((JsonArray)o["Seats"]!).Add(Seat(o, 1).DeepClone()); }), "two to four" },
        { "a seat without an id", t => Edit(t, o => Seat(o, 1)["Id"] = null), "no id" },
        { "two seats with one id", t => Edit(t, o => Seat(o, 2)["Id"] = "alice"), "one id" },
        { "a human seat played by the computer", t => Edit(t, o => Seat(o, 1)["IsBot"] = true), "computer" },
        { "a corner out of range", t => Edit(t, o => Seat(o, 2)["Corner"] = 7), "corners" },
        { "two seats in one corner", t => Edit(t, o => Seat(o, 2)["Corner"] = 1), "corners" },
        { "no current seat", t => Edit(t, o => o["CurrentSeat"] = 3), "no seat 3" },
        { "a scripted die of seven", t => Edit(t, o => o["BotDice"]![0] = 7), "die value" },
        { "a think time too long to write", t => t.Replace("\"BotDelays\":[2,", "\"BotDelays\":[1e308,"), "think time" },
        { "a negative think time", t => Edit(t, o => o["BotDelays"]![0] = -1), "think time" },
        { "no script", t => Edit(t, o => o["BotDice"] = null), "Not a match state" },
        { "a read position below zero", t => Edit(t, o => o["BotCursor"] = -1), "read position" },
        { "a read position that overflows", t => Edit(t, o => o["BotCursor"] = int.MaxValue), "read position" },
        { "a pawn past the house", t => Edit(t, o => Pawn(o, 1, 0)[0] = 57), "pawn 0" },
        { "a pawn of two numbers", t => Edit(t, o => Pawn(o, 1, 0).RemoveAt(2)), "four pawns" },
        { "three pawns", t => Edit(t, o => ((JsonArray)Seat(o, 1)["Pawns"]!).RemoveAt(3)), "four pawns" },
        { "a pawn in its own joint", t => Edit(t, o => Pawn(o, 2, 0)[1] = 0), "pawn 0" },
        { "a joint one way only", t => Edit(t, o => Pawn(o, 2, 1)[1] = -1), "joint" },
        { "a joint of two leaders", t => Edit(t, o => Pawn(o, 2, 1)[2] = 1), "joint" },
        { "a joint across two cells", t => Edit(t, o => Pawn(o, 2, 1)[0] = 45), "joint" },
        { "a joint in the classic variant", t => Edit(t, o => o["Mode"] = "Classic"), "joint" },
        { "a pawn in its base in a joint", t => Edit(t, o => Pawn(o, 1, 0)[1] = 1), "base" },
        { "a pawn in a home column still shut", t => Edit(t, o => { Pawn(o, 1, 0)[0] = 53; Seat(o, 1)["Arrivals"]![0] = 3; }), "home column" },
        { "pawns home that never arrived", t => Edit(t, o => { Seat(o, 1)["CanEnterHome"] = true; Pawn(o, 1, 0)[0] = 56; Seat(o, 1)["Arrivals"]![0] = 3; }), "brought home" },
        { "all pawns brought home and no place", t => Edit(t, o => Seat(o, 1)["FinishedPawns"] = 4), "no place" },
        { "more pawns brought home than a seat has", t => Edit(t, o => { Seat(o, 1)["FinishedPawns"] = 9; Seat(o, 1)["Place"] = 1; }), "brought home" },
        { "a second place and no first", t => Edit(t, o => Seat(o, 1)["Place"] = 2), "places" },
        { "two first places", t => Edit(t, o => { Seat(o, 1)["Place"] = 1; Seat(o, 2)["Place"] = 1; }), "places" },
        { "a place beyond the seats", t => Edit(t, o => Seat(o, 1)["Place"] = 9), "place 9" },
        { "two pawns that arrived at once", t => Edit(t, o => Seat(o, 2)["Arrivals"]![1] = 1), "arrivals" },
        { "a pawn that arrived after the last arrival", t => Edit(t, o => Seat(o, 2)["Arrivals"]![1] = 99), "arrivals" },
        { "a pawn on the board that never arrived", t => Edit(t, o => Seat(o, 2)["Arrivals"]![1] = 0), "arrival" },
        { "a seat gone with pawns out", t => Edit(t, o => Seat(o, 2)["Left"] = true), "pawns out" },
        { "a departure waiting for the current seat", t => Edit(t, o => Seat(o, 0)["LeavePending"] = true), "departure" },
        { "a match over with seats playing", t => Edit(t, o => { o["Phase"] = "Over"; o["Roll"] = 0; }), "over" },
        { "a match going on with one seat playing", t => Edit(t, o => { Seat(o, 1)["Left"] = true; Seat(o, 2)["Place"] = 1; Seat(o, 2)["FinishedPawns"] = 4; }), "fewer than two" },
        { "the current seat gone", t => Edit(t, o => { Seat(o, 0)["Place"] = 1; Seat(o, 0)["FinishedPawns"] = 4; }), "no longer plays" },
        { "a roll while rolling", t => Edit(t, o => o["Phase"] = "Rolling"), "roll of 6" },
        { "a roll of nine", t => Edit(t, o => o["Roll"] = 9), "roll of 9" },
        { "no six to count", t => Edit(t, o => o["SixesInRow"] = 0), "sixes" },
        { "four sixes in a row", t => Edit(t, o => o["SixesInRow"] = 4), "sixes" },
        { "a six without another roll", t => Edit(t, o => o["AnotherRoll"] = false), "sixes" },
        { "a computer seat away", t => Edit(t, o => Seat(o, 0)["Away"] = true), "computer seat is never away" },
        { "a seat gone and away", t => Edit(t, o => { Seat(o, 1)["Left"] = true; Seat(o, 1)["Away"] = true; }), "no longer plays is not away" },
        { "a seat placed and away", t => Edit(t, o => { Seat(o, 1)["Place"] = 1; Seat(o, 1)["FinishedPawns"] = 4; Seat(o, 1)["Away"] = true; }), "no longer plays is not away" },
        { "the away flag missing", t => Edit(t, o => Seat(o, 1).Remove("Away")), "Away" },
    };

    /// <summary>
    /// Parses a tree of its own for each call, so edits of one row cannot reach another.
    /// </summary>
    private static string Edit(string text, Action<JsonObject> edit)
    {
        var o = (JsonObject)JsonNode.Parse(text)!;
        edit(o);
        return o.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Text_no_match_can_lead_to_is_refused_with_its_reason(string what, Func<string, string> spoil,
        string reason)
    {
        // The unspoilt text must be taken first, or a refusal would say nothing about the change
        // the row makes.
        var valid = Valid().ToJsonString();
        Assert.True(MatchState.TryFromJson(valid, out _, out var refusal), refusal);
        var text = spoil(valid);

        Assert.False(MatchState.TryFromJson(text, out var state, out refusal), what + " was taken: " + text);
        Assert.Null(state);
        Assert.Contains(reason, refusal, StringComparison.OrdinalIgnoreCase);
        // FromJson must refuse the same text with the same words, so the two ways of reading
        // cannot drift apart in their rules.
        Assert.Equal(refusal, Assert.Throws<FormatException>(() => MatchState.FromJson(text)).Message);
    }

    /// <summary>
    /// Many of the numbers stand at the edge of a rule: 50 and 51 lie on either side of the
    /// entrance to the home column, 56 and 57 on either side of its end. Wrong types and the limits
    /// of int stand beside them.
    /// </summary>
    private static readonly JsonNode?[] Spoilers =
        [null, -2, -1, 0, 1, 2, 3, 4, 5, 6, 7, 13, 50, 51, 55, 56, 57, int.MaxValue, int.MinValue, true, false, "x", "_BOT9", "alice", 1e30, 0.5, new JsonArray()];

    /// <summary>Every place in the text where a value stands, as a way to put another value there.</summary>
    private static List<Action<JsonNode?>> Slots(JsonNode node)
    {
        // Collects a setter for each value and then those of the values beneath it in one flat
        // list, so that a single random index reaches any depth. The root has no setter of its
        // own.
        var slots = new List<Action<JsonNode?>>();
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o.ToList())
                {
                    slots.Add(v => o[key] = v);
                    // A null has a place where another value can be put, but nothing beneath it to
                    // walk.
                    if (child != null)
                        slots.AddRange(Slots(child));
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    // The setters run after the loop and would all share i, which by then equals
                    // a.Count and lies past the end. The copy keeps one index for each setter.
                    var at = i;
                    slots.Add(v => a[at] = v);
                    if (a[i] != null)
                        slots.AddRange(Slots(a[i]!));
                }

                break;
        }

        return slots;
    }

    /// <summary>
    /// The test does not say which spoilt texts must be refused. It demands only that a text which
    /// is taken leads to no exception afterwards.
    /// </summary>
    [Theory]
    [InlineData(MyGameMode.Master, 21)]
    [InlineData(MyGameMode.Quick, 22)]
    [InlineData(MyGameMode.Classic, 23)]
    public void Whatever_the_reader_takes_of_a_spoilt_text_plays_every_event_and_writes_out(MyGameMode mode, int seed)
    {
        var random = new Random(seed);
        var played = PlayedStates(mode, ["_BOT1", "alice", "bob", "carol"], true, seed);
        var taken = 0;
        for (var n = 0; n < 3000; n++)
        {
            var o = JsonNode.Parse(played[random.Next(played.Count)].ToJson())!;
            // Replaces one or two values, as the upper bound of Next is exclusive.
            for (var k = random.Next(1, 3); k > 0; k--)
            {
                // Listed anew for each replacement, because the one before may have taken away a
                // whole branch with its places.
                var slots = Slots(o);
                // A JsonNode can have only one parent, so the shared Spoilers must be cloned;
                // putting the same node into a second tree would throw. A null stays null and is
                // written as a JSON null.
                slots[random.Next(slots.Count)](Spoilers[random.Next(Spoilers.Length)]?.DeepClone());
            }

            var text = o.ToJsonString();
            // A refusal is a good answer here, and the round ends with it.
            if (!MatchState.TryFromJson(text, out var state, out _))
                continue;
            taken++;
            // The exception is caught so that the message can show the text that led to it.
            var exception = Record.Exception(() => Exercise(state));
            Assert.True(exception == null, $"{exception} after reading {text}");
        }

        Assert.True(taken > 0, "no spoilt text was taken, so nothing was exercised");
    }

    /// <summary>Writes the state out and applies every event to copies of it; then plays it to its end.</summary>
    private static void Exercise(MatchState state)
    {
        // Taken before anything is applied, so that each event below starts from the same state.
        var text = state.ToJson();
        // The results are dropped, as only an exception matters here. ToList walks through
        // Placings, so that a lazy sequence would be evaluated too.
        _ = (state.NextBotEvent(), state.NextBotDelay(), state.Placings.ToList(), state.PlayingSeats);
        var events = new List<MatchEvent>();
        // Goes one past each end: seats -1 and Count, values 0 and 7, pawns -1 and 4. This makes 4
        // + 8 + 6 * 9 = 66 events for each seat number, or 396 for a match of four seats, whose
        // numbers run from -1 to 4.
        for (var seat = -1; seat <= state.Seats.Count; seat++)
        {
            events.AddRange([MatchEvent.HandOn(seat), MatchEvent.Finished(seat), MatchEvent.Left(seat),
                new MatchEvent((MatchEventKind)99, seat)]);
            for (var value = 0; value <= 7; value++)
                events.Add(MatchEvent.Roll(seat, value));
            for (var pawn = -1; pawn <= 4; pawn++)
            {
                events.Add(MatchEvent.Remove(seat, pawn));
                for (var value = 0; value <= 7; value++)
                    events.Add(MatchEvent.Move(seat, pawn, value));
            }
        }

        foreach (var e in events)
        {
            // Whether the event is accepted does not matter. The state it leaves must still be
            // readable, and FromJson throws if it is not.
            var copy = MatchState.FromJson(text);
            copy.Apply(e);
            MatchState.FromJson(copy.ToJson());
        }

        var random = new Random(1);
        // The limit stops the run without a complaint: unlike PlayedStates, nothing here demands
        // that the match has ended.
        for (var i = 0; i < 2000 && !state.IsOver; i++)
        {
            var seat = state.CurrentSeat;
            // The switch binds more tightly than ??, so its arms are evaluated only when the
            // computer has no event to play.
            var e = state.NextBotEvent() ?? state.Phase switch
            {
                TurnPhase.Rolling => MatchEvent.Roll(seat, random.Next(1, 7)),
                TurnPhase.Moving when state.MovablePawns(seat, state.Roll) is { Count: > 0 } movable =>
                    MatchEvent.Move(seat, movable[random.Next(movable.Count)], state.Roll),
                _ => MatchEvent.HandOn(seat),
            };
            state.Apply(e);
            _ = state.NextBotDelay();
        }

        // The state reached after all these events must be readable as well, or this call throws.
        MatchState.FromJson(state.ToJson());
    }
}
