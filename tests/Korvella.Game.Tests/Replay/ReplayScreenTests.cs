/*
 * Records whole matches in memory and plays them back on the replay screen of a headless app,
 * driven by keys as a user would. Recorded builds a match from a seed, Open hands its replay to
 * the app and loads the screen, and the tests then compare the playback's state with the
 * recorder's or with one rebuilt by PlayTo. AssertBoardShows adds the check that the pawns on the
 * board agree with that state. Exporting, reopening from a file and refusing a bad file are
 * covered as well. Each test has its own host and data folder.
 */
using Korvella.Engine.Headless;
using Korvella.Engine.Input;
using Korvella.Game.Match;
using Korvella.Game.Replay;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Tests.Replay;

/// <summary>The replay screen on a headless app: it plays a recorded match to its end, steps and keeps the board true.</summary>
public sealed class ReplayScreenTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test case, so the random name keeps the cases
    /// from sharing a data folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ReplayScreenTests()
    {
        _host = new HeadlessHost(_root);
        GameSetup.Register(_host.App);
    }

    /// <summary>
    /// The host goes first, so that the app has ended before its folder is removed. Deleting a
    /// folder that does not exist would throw, hence the check.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    /// <summary>A whole match of computer seats and one person who plays at random, as a recorder wrote it down.</summary>
    private static MatchRecorder Recorded(MyGameMode mode, int seats, int seed)
    {
        // The script and the random choices below both come from the seed, so the same arguments
        // give the same match on each run.
        BotScript.TryExtract(BotScript.Generate(new Random(seed), 20f), 20f, out var dice, out var delays);
        // The person is listed last: three seats give _BOT1, _BOT2 and person.
        string[] ids = [.. Enumerable.Range(1, seats - 1).Select(i => "_BOT" + i), "person"];
        var recorder = new MatchRecorder(mode, ids, 0, dice, delays);
        var random = new Random(seed);
        while (!recorder.State.IsOver)
        {
            var s = recorder.State;
            // The state is asked first for a computer seat's event; only when it has none is one
            // made up from the phase. The upper bound of Next is exclusive, so a roll is 1 to 6,
            // and a move picks among the pawns that can go.
            var e = s.NextBotEvent() ?? s.Phase switch
            {
                TurnPhase.Rolling => MatchEvent.Roll(s.CurrentSeat, random.Next(1, 7)),
                TurnPhase.Moving => MatchEvent.Move(s.CurrentSeat,
                    s.MovablePawns(s.CurrentSeat, s.Roll)[random.Next(s.MovablePawns(s.CurrentSeat, s.Roll).Count)], s.Roll),
                _ => MatchEvent.HandOn(s.CurrentSeat),
            };
            // A refused event would leave the match where it was, and the loop might never end, so
            // it fails the test at once.
            Assert.True(recorder.Apply(e).Accepted);
        }

        return recorder;
    }

    /// <summary>
    /// The replay has to be chosen before the screen loads, as the screen takes it from
    /// ReplayChoice; the two steps let the screen come up before its controller is read.
    /// </summary>
    private ReplayController Open(MatchReplay replay)
    {
        var app = _host.App;
        app.Run(() => ReplayChoice.Of(app).Replay = replay);
        app.Screens.Load(ReplayScreen.Name);
        _host.Step(2);
        return app.Screens.Root!.GetComponentsInChildren<ReplayController>().Single();
    }

    /// <summary>
    /// Looked up on each use, so it belongs to the screen now loaded; Single throws if there is no
    /// board or more than one.
    /// </summary>
    private BoardController Board => _host.App.Screens.Root!.GetComponentsInChildren<BoardController>().Single();

    /// <summary>Every pawn view stands where the state has it: in its base, or on the cell of its path index.</summary>
    private void AssertBoardShows(MatchState state)
    {
        var board = Board;
        for (var seat = 0; seat < state.Seats.Count; seat++)
        {
            for (var p = 0; p < 4; p++)
            {
                var view = board.PawnAt(seat, p)!;
                var position = state.Seats[seat].Pawns[p].Position;
                Assert.Equal(position, view.CurrentPosition);
                // A position below 0 means the pawn is in its base, where its node must stand
                // exactly. Otherwise the position is an index into the pawn's own path, and the
                // cell there must list the pawn.
                if (position < 0)
                    Assert.Equal(view.InitPosition, view.Node.Position);
                else
                    Assert.Contains(view, view.Path[position].Pawns);
            }
        }
    }

    /// <summary>
    /// Each row is a mode, a number of seats and a seed, so that two, three and four seats are all
    /// played through.
    /// </summary>
    public static TheoryData<MyGameMode, int, int> Matches => new()
    {
        { MyGameMode.Quick, 2, 1 },
        { MyGameMode.Master, 4, 2 },
        { MyGameMode.Classic, 3, 3 },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_recorded_match_played_on_the_screen_ends_in_the_recorded_state(MyGameMode mode, int seats, int seed)
    {
        var recorder = Recorded(mode, seats, seed);
        var controller = Open(recorder.ToReplay()!);
        Assert.True(controller.Playback.Playing, "an opened replay plays");
        _host.PressKey(Key.D4);
        Assert.Equal(8, controller.Playback.Speed);
        // The board must be idle too, since the pawns are compared by where they stand and one
        // still moving would fail. The limit is 3600 steps of 0.05, or 180 seconds of play.
        Assert.True(_host.RunUntil(() => controller.Playback.AtEnd && !Board.IsBusy, 3600, 0.05f),
            "the replay did not reach its end");
        _host.Step(2);
        Assert.Equal(recorder.State.ToJson(), controller.Playback.State.ToJson());
        Assert.False(controller.Playback.Playing);
        AssertBoardShows(recorder.State);
    }

    [Fact]
    public void Stepping_back_and_forth_rebuilds_each_turn_and_the_board_shows_it()
    {
        var replay = Recorded(MyGameMode.Classic, 4, 7).ToReplay()!;
        var controller = Open(replay);
        var playback = controller.Playback;
        // Without the pause the replay would go on by itself between the key presses and the
        // counts below would not hold.
        _host.PressKey(Key.Space);
        Assert.False(playback.Playing);
        _host.App.Run(() => playback.Seek(0));
        _host.Step();

        for (var turn = 1; turn <= 12; turn++)
        {
            _host.PressKey(Key.Right);
            // TurnStarts[turn] is the number of events applied before that turn begins, so after
            // the first press the whole of turn 0 has been played.
            Assert.Equal(replay.TurnStarts[turn], playback.Applied);
            Assert.Equal(replay.PlayTo(replay.TurnStarts[turn]).ToJson(), playback.State.ToJson());
            AssertBoardShows(playback.State);
        }

        // The loop above stopped at the start of turn 12, so the first press to the left lands on
        // turn 11 and the last on the beginning of the match.
        for (var turn = 11; turn >= 0; turn--)
        {
            _host.PressKey(Key.Left);
            Assert.Equal(replay.TurnStarts[turn], playback.Applied);
            Assert.Equal(replay.PlayTo(replay.TurnStarts[turn]).ToJson(), playback.State.ToJson());
            AssertBoardShows(playback.State);
        }

        // Back from inside a turn goes to that turn's start, not the one before.
        _host.App.Run(() => playback.Seek(replay.TurnStarts[5] + 1));
        _host.PressKey(Key.Left);
        Assert.Equal(replay.TurnStarts[5], playback.Applied);
        _host.PressKey(Key.Left);
        Assert.Equal(replay.TurnStarts[4], playback.Applied);
    }

    [Theory]
    [InlineData(Key.D1, 1)]
    [InlineData(Key.D2, 2)]
    [InlineData(Key.D3, 4)]
    [InlineData(Key.D4, 8)]
    public void The_number_keys_choose_the_speed(Key key, int speed)
    {
        var controller = Open(Recorded(MyGameMode.Quick, 2, 4).ToReplay()!);
        // Speed 8 is set first, so that the keys for 1, 2 and 4 have to change it and cannot pass
        // on the speed a replay opens with.
        _host.PressKey(Key.D4);
        _host.PressKey(key);
        Assert.Equal(speed, controller.Playback.Speed);
    }

    [Fact]
    public void Export_writes_the_replay_into_the_data_folder_and_a_file_opens_it_again()
    {
        var replay = Recorded(MyGameMode.Master, 2, 5).ToReplay()!;
        var controller = Open(replay);
        _host.PressKey(Key.E);
        _host.Step();
        var path = controller.ExportedTo;
        Assert.NotNull(path);
        Assert.Equal(Path.Combine(_host.App.Paths.DataDir, ReplayFiles.FolderName), Path.GetDirectoryName(path));
        Assert.Equal(replay.ToJson(), File.ReadAllText(path));

        // With the choice cleared, the file parameter is the only source left for the replay
        // opened next.
        _host.App.Run(() => ReplayChoice.Of(_host.App).Replay = null);
        _host.App.Screens.Load(ReplayScreen.Name, new Dictionary<string, string> { ["file"] = path });
        _host.Step(2);
        var again = _host.App.Screens.Root!.GetComponentsInChildren<ReplayController>().Single();
        Assert.Equal(replay.ToJson(), again.Playback.Replay.ToJson());
    }

    [Fact]
    public void A_file_that_is_not_a_replay_shows_why_and_Escape_goes_back()
    {
        var file = Path.Combine(_root, "broken.json");
        Directory.CreateDirectory(_root);
        // The text is well-formed JSON but names a single seat, so it is turned down for its
        // content, and the message must say how many seats are allowed.
        File.WriteAllText(file, """{"v":1,"mode":"Classic","seats":["a"],"first":0,"diagonal":true,"dice":[],"delays":[],"events":""}""");
        _host.App.Screens.Load(ReplayScreen.Name, new Dictionary<string, string> { ["file"] = file });
        _host.Step(2);
        var problem = _host.App.Find("Problem")!.RequireComponent<Engine.Components.Text>().Content;
        Assert.Contains("two to four seats", problem);
        _host.PressKey(Key.Escape);
        _host.Step(2);
        Assert.Equal(Core.ScreenNames.MenuScene, _host.App.Screens.CurrentName);
    }
}
