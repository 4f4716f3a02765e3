/*
 * Opens and builds the live view of a friend's table. Watch starts the shared WatchedTable
 * listening, asks the server, and loads the screen once the request has succeeded and the match's
 * start has arrived. Build then makes a ReplayPlayback from what the table holds and gives it, the
 * laid-out parts and the table to a WatchController, which follows the table as it grows and ends
 * the watch when the screen goes.
 */
using System.Numerics;
using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Match;
using Korvella.Game.Online;
using Korvella.Game.Ui;
using Korvella.Rules.Match;

namespace Korvella.Game.Replay;

/// <summary>What the watch screen's builder made, for its controller.</summary>
public sealed record WatchParts(ReplayBoardParts Board, Text Banner, Text Turn, Text Over, IReadOnlyList<Text> SeatLabels,
    Button Leave, Button Back);

/// <summary>
/// "Watching": a friend's running table on the replay's board, one turn behind it. <see cref="Watch"/> asks the
/// server; the screen comes once the server agreed and the match's start arrived, and plays every finished turn
/// as it arrives. LEAVE and Escape stop watching and go back to the menu.
/// </summary>
public static class WatchScreen
{
    public const string Name = ScreenNames.Watch;

    public const string BannerText = "WATCHING · one turn behind";
    public const string RefusedTitle = "Watch";
    public const string RefusedText = "This table cannot be watched.";
    public const string OverText = "The match is over.";

    public static void Register(App app) => app.Screens.Register(Name, Build);

    /// <summary>Asks to watch the friend's table; a refusal shows a notice on the screen that asked.</summary>
    public static void Watch(App app, string friendId)
    {
        // A missing room client fails this pattern too, so it ends in the same refusal as a client
        // that is not in the master, already watches or sits in a room.
        if (ITableRooms.Of(app)?.RoomClient is not { IsInMaster: true } rooms || rooms.IsWatching || rooms.InRoom)
        {
            Refused(app, "no room connection to watch from, or one in a room already");
            return;
        }

        var table = WatchedTable.Of(app);
        // Begin comes before the request: it subscribes to the room events, so a start that
        // arrives ahead of the reply is kept. It also clears the last match, so a Replay found
        // below belongs to this watch.
        table.Begin(rooms, friendId);
        rooms.WatchTableAsync(friendId).DeliverOrFault(app, () =>
        {
            // The reply and the match's start can come in either order. If the start is already
            // here the screen loads at once; otherwise Started loads it later, and only once,
            // since the table drops its handlers when it raises the event.
            if (table.Replay != null)
                app.Screens.Load(Name);
            else
                table.Started += () => app.Screens.Load(Name);
        }, e =>
        {
            // Unsubscribes from the room events and drops any Started handler, so a refused watch
            // cannot open the screen later.
            table.End();
            Refused(app, e.Message);
        });
    }

    private static void Refused(App app, string why)
    {
        // The exact reason goes to the log only; the player sees the same fixed text for every
        // refusal.
        app.Log.Info("Watching a friend's table was refused: " + why);
        DialogLayer.instance?.ShowNotice(RefusedTitle, RefusedText);
    }

    public static void Build(ScreenContext ctx)
    {
        var app = ctx.App;
        var table = WatchedTable.Of(app);
        Backdrop.Paint(ctx.Root);
        if (table.Replay is not { } replay)
        {
            // Nothing arrived (the screen opened by name alone): only the way back.
            ctx.Root.LabelChild("Problem", new Vector2(540, 860), new Vector2(960, 300), "There is no table to watch.",
                44, Palette.Text).Wrap = true;
            ctx.Root.ButtonChild("Back", new Vector2(540, 1100), new Vector2(360, 120), "BACK", Palette.PanelLight,
                () => app.Screens.Load(ScreenNames.MenuScene), 48);
            ctx.Root.AddComponent(new ReplayBack { Leave = () => app.Screens.Load(ScreenNames.MenuScene) });
            return;
        }

        // Begins with what has arrived by now. Later turns reach the playback through the table,
        // whose Replay the controller checks on each update.
        var playback = new ReplayPlayback(replay);
        var parts = BuildParts(ctx, playback.State);
        ctx.Root.AddComponent(new WatchController(parts, playback, table));
    }

    private static WatchParts BuildParts(ScreenContext ctx, MatchState state)
    {
        var root = ctx.Root;
        var banner = root.LabelChild("Banner", new Vector2(540, 84), new Vector2(1000, 90), BannerText, 54,
            Palette.Text, FontWeight.Black);
        banner.Shadow = new Vector2(0, 4);
        banner.ShrinkToFit = true;
        var board = GameSceneScreen.BuildReplayBoard(ctx.App, root, state);

        var labels = new List<Text>();
        for (var seat = 0; seat < state.Seats.Count; seat++)
        {
            // Seat 0 is at (280, 200), seat 1 at (800, 200), seat 2 at (280, 300) and seat 3 at
            // (800, 300).
            var at = new Vector2(seat % 2 == 0 ? 280 : 800, seat < 2 ? 200 : 300);
            var chip = root.Place("Seat" + seat, at, new Vector2(500, 84));
            chip.Shape(ShapeKind.RoundedRectangle, board.SeatColours[seat].Darker(0.25f), 40);
            var label = chip.LabelChild("Name", new Vector2(250, 42), new Vector2(470, 70), "", 38, Palette.Text,
                FontWeight.Black);
            label.ShrinkToFit = true;
            labels.Add(label);
        }

        var turn = root.LabelChild("Turn", new Vector2(540, 1560), new Vector2(1000, 60), "", 44, Palette.Text,
            FontWeight.Black);
        var over = root.LabelChild("Over", new Vector2(540, 1640), new Vector2(1000, 60), OverText, 44,
            Palette.Accent, FontWeight.Black);
        // Hidden until the match is over and its last event has been played; merely catching up
        // with the newest turn does not show it.
        over.Node.SetActive(false);
        var leave = root.ButtonChild("Leave", new Vector2(540, 1780), new Vector2(360, 120), "LEAVE",
            Palette.Red.Darker(0.15f), null, 48, shrinkToFit: true);
        // Shares its place with LEAVE. The controller shows one of the two at a time: LEAVE while
        // the match runs, BACK once its end is shown.
        var back = root.ButtonChild("Back", new Vector2(540, 1780), new Vector2(360, 120), "BACK", Palette.PanelLight,
            null, 48, shrinkToFit: true);
        back.Node.SetActive(false);
        return new WatchParts(board, banner, turn, over, labels, leave, back);
    }
}
