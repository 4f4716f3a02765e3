/*
 * Feeds hand-made room events to the app's WatchedTable and checks what the watch screen makes of
 * them, with no server involved. Finished plays a whole match in memory; StartText and Turns cut
 * it into the start and the batches of turns, and OpenAfterStart delivers the start and loads the
 * screen. From then on each batch goes in through Table.Take, and the host is stepped until the
 * playback has caught up. The full replay serves as the reference, since PlayTo rebuilds the state
 * expected after any number of events.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Input;
using Korvella.Game.Replay;
using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Tests.Replay;

/// <summary>
/// The watch screen on a headless app, fed the room's watch events as the server sends them: the match's start,
/// then its finished turns in batches. The board plays to the newest turn, says when the match is over, and bad
/// watch events are dropped with a reason.
/// </summary>
public sealed class WatchScreenTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test case, removed again in Dispose.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public WatchScreenTests()
    {
        _host = new HeadlessHost(_root);
        GameSetup.Register(_host.App);
    }

    /// <summary>
    /// The app is ended before its data folder is deleted; the folder may not exist, and deleting
    /// it then would throw.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    /// <summary>A whole match of one computer seat against a person who plays at random.</summary>
    private static MatchReplay Finished(int seed)
    {
        BotScript.TryExtract(BotScript.Generate(new Random(seed), 20f), 20f, out var dice, out var delays);
        var recorder = new MatchRecorder(MyGameMode.Quick, ["_BOT1", "person"], 0, dice, delays);
        var random = new Random(seed);
        while (!recorder.State.IsOver)
        {
            var s = recorder.State;
            // Movable pawns are asked for only while a move is due; in the other phases the list
            // stays empty and is not used.
            var movable = s.Phase == TurnPhase.Moving ? s.MovablePawns(s.CurrentSeat, s.Roll) : [];
            var e = s.NextBotEvent() ?? s.Phase switch
            {
                TurnPhase.Rolling => MatchEvent.Roll(s.CurrentSeat, random.Next(1, 7)),
                TurnPhase.Moving => MatchEvent.Move(s.CurrentSeat, movable[random.Next(movable.Count)], s.Roll),
                _ => MatchEvent.HandOn(s.CurrentSeat),
            };
            Assert.True(recorder.Apply(e).Accepted);
        }

        return recorder.ToReplay()!;
    }

    /// <summary>
    /// Sender number 0 with an empty name marks an event as the room's own; the last test shows
    /// that a start from sender 3 is not taken.
    /// </summary>
    private static RoomEvent FromRoom(SessionEventCode code, string text) =>
        new((byte)code, EventContent.Of(text), 0, "");

    /// <summary>
    /// The start is the same match with its events taken out, so the watcher knows the seats and
    /// the dice but no turn yet.
    /// </summary>
    private static string StartText(MatchReplay replay) => replay.WithEvents([], out _)!.ToJson();

    /// <summary>The events of turns <paramref name="from"/> to <paramref name="to"/> (exclusive), as a 194 sends them.</summary>
    private static RoomEvent Turns(MatchReplay replay, int from, int to)
    {
        // Turn starts are event counts, so turns 1 to 3 (exclusive) are the events from starts[1]
        // up to, but not including, starts[3]. The list also has an entry at index Turns, which
        // lets a batch run to the end of the match.
        var starts = replay.TurnStarts;
        return FromRoom(SessionEventCode.WatchedTurns,
            MatchReplay.WriteEvents(replay.Events.Skip(starts[from]).Take(starts[to] - starts[from])));
    }

    private WatchedTable Table => WatchedTable.Of(_host.App);

    /// <summary>
    /// The table takes the start before the screen loads, so the screen finds a match to show as
    /// soon as it opens.
    /// </summary>
    private WatchController OpenAfterStart(MatchReplay replay)
    {
        _host.App.Run(() => Table.Take(FromRoom(SessionEventCode.WatchStart, StartText(replay))));
        _host.App.Screens.Load(WatchScreen.Name);
        _host.Step(2);
        return _host.App.Screens.Root!.GetComponentsInChildren<WatchController>().Single();
    }

    /// <summary>
    /// A node that does not exist counts as not shown, just like an inactive one.
    /// </summary>
    private bool Shown(string name) => _host.App.Find(name) is { ActiveInHierarchy: true };

    [Fact]
    public void The_board_plays_each_batch_of_turns_to_its_end_and_says_when_the_match_is_over()
    {
        var replay = Finished(7);
        // The last batch begins at turn 3, so six turns leave at least three in it, enough to
        // reach the branch where the board jumps.
        Assert.True(replay.Turns >= 6, "a match of a few turns at least");
        var watch = OpenAfterStart(replay);
        Assert.Equal(WatchScreen.BannerText, _host.App.Find("Banner")!.RequireComponent<Text>().Content);
        Assert.True(Shown("Leave"));
        Assert.False(Shown("Back"));

        // Batches of one, two and then the rest of the turns, as the table finishes them.
        int[] cuts = [0, 1, 3, replay.Turns];
        for (var k = 1; k < cuts.Length; k++)
        {
            _host.App.Run(() => Table.Take(Turns(replay, cuts[k - 1], cuts[k])));
            _host.Step();
            if (cuts[k] - cuts[k - 1] > 2)
            {
                // Many turns at once: the board jumps to the newest turn's start rather than play them all.
                Assert.Equal(replay.TurnStarts[cuts[k] - 1], watch.Playback.Applied);
                Assert.Equal(replay.PlayTo(watch.Playback.Applied).ToJson(), watch.Playback.State.ToJson());
            }
            else
            {
                // One step after the batch arrives, at most its first event may have been applied;
                // a higher count would mean that the board had skipped ahead.
                Assert.True(watch.Playback.Applied <= replay.TurnStarts[cuts[k - 1]] + 1, "a turn or two play in full");
            }

            var target = replay.TurnStarts[cuts[k]];
            // Reaching the count is not enough: the playback must also have stopped, so that the
            // equality below proves it does not run past the turns received.
            Assert.True(_host.RunUntil(() => watch.Playback.Applied >= target && !watch.Playback.Playing, 7200, 0.05f),
                $"the board reaches turn {cuts[k]}");
            Assert.Equal(target, watch.Playback.Applied);
            Assert.Equal(replay.PlayTo(replay.TurnStarts[cuts[k]]).ToJson(), watch.Playback.State.ToJson());
            var over = k == cuts.Length - 1;
            _host.Step(2);
            // Only the last batch ends the match. Until then LEAVE is offered and BACK is hidden;
            // afterwards they change places.
            Assert.Equal(over, Shown("Over"));
            Assert.Equal(over, Shown("Back"));
            Assert.Equal(!over, Shown("Leave"));
        }

        Assert.Null(Table.Problem);
        _host.PressKey(Key.Escape);
        _host.Step(2);
        Assert.Equal(Core.ScreenNames.MenuScene, _host.App.Screens.CurrentName);
    }

    /// <summary>
    /// Each row is a description, an event code and a text that cannot be used. In the second row
    /// the first token is well formed and only the next is not, which shows that a batch is dropped
    /// whole. The match has seats 0 and 1 only, so seat 7 is unknown.
    /// </summary>
    public static TheoryData<string, int, string> BadEvents => new()
    {
        { "a start that is no replay", (int)SessionEventCode.WatchStart, "{not json" },
        { "turns with a token that is none", (int)SessionEventCode.WatchedTurns, "r0.3 zz9" },
        { "turns of a seat the match does not have", (int)SessionEventCode.WatchedTurns, "r7.3" },
        { "a move before any roll", (int)SessionEventCode.WatchedTurns, "m0.0.6" },
    };

    [Theory]
    [MemberData(nameof(BadEvents))]
    public void A_watch_event_that_cannot_be_read_is_dropped_with_a_reason_and_the_match_stays(string what, int code,
        string text)
    {
        var replay = Finished(3);
        var watch = OpenAfterStart(replay);
        // One good turn goes in first, so that the comparison would notice if the bad event
        // removed turns as well as if it added some.
        _host.App.Run(() => Table.Take(Turns(replay, 0, 1)));
        var before = _host.App.Run(() => Table.Replay!.ToJson());

        _host.App.Run(() => Table.Take(FromRoom((SessionEventCode)code, text)));
        Assert.NotNull(Table.Problem);
        Assert.Equal(before, _host.App.Run(() => Table.Replay!.ToJson()));

        // The watch goes on with the next good turn.
        _host.App.Run(() => Table.Take(Turns(replay, 1, 2)));
        // The bad event must not have shifted the count: after turns 0 and 1 the board stands at
        // the start of turn 2.
        Assert.True(_host.RunUntil(() => watch.Playback.Applied >= replay.TurnStarts[2] && !watch.Playback.Playing,
            7200, 0.05f), what);
        Assert.Equal(replay.TurnStarts[2], watch.Playback.Applied);
    }

    [Fact]
    public void Turns_before_any_start_and_events_not_from_the_room_are_not_taken()
    {
        var replay = Finished(5);
        // A table made here, apart from the app's own, has not been given a start, so the turns
        // have no match to belong to.
        var table = new WatchedTable();
        table.Take(Turns(replay, 0, 1));
        Assert.Null(table.Replay);
        Assert.NotNull(table.Problem);

        // The content is a good start, and only the sender differs from the room's.
        table.Take(new RoomEvent((byte)SessionEventCode.WatchStart, EventContent.Of(StartText(replay)), 3, "someone"));
        Assert.Null(table.Replay);
        // This time the sender is the room, but the content is a number where a text is needed.
        table.Take(new RoomEvent((byte)SessionEventCode.WatchStart, EventContent.Of(5), 0, ""));
        Assert.Null(table.Replay);
    }
}
