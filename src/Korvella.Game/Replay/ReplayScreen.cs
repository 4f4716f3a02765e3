/*
 * Builds the screen that plays a logged match back on the board, or a plain page with the reason
 * when there is none. Build settles which replay to show, from the "file" option or the app's
 * shared ReplayChoice, wraps it in a ReplayPlayback and lays out the board, labels and buttons
 * from that playback's state. It then hands them to a ReplayController, which fills the texts and
 * wires the buttons when it awakes. ReplayBack passes the back key on to whatever action its
 * creator gave it.
 */
using System.Numerics;
using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Match;
using Korvella.Game.Ui;
using Korvella.Rules.Match;

namespace Korvella.Game.Replay;

/// <summary>
/// "Replay": a played match shown again on the table's board, with play and pause, a turn back and forward,
/// and the speed; EXPORT writes it to the data folder. The match is the app's <see cref="ReplayChoice"/>, or
/// the file of the "file" option (a direct start, <c>korvella --replay FILE</c>).
/// </summary>
public static class ReplayScreen
{
    public const string Name = ScreenNames.Replay;

    public static void Register(App app) => app.Screens.Register(Name, Build);

    public static void Build(ScreenContext ctx)
    {
        var app = ctx.App;
        var choice = ReplayChoice.Of(app);
        string? problem = null;
        if (ctx.Option("file") is { } file)
        {
            if (ReplayFiles.TryRead(file, out var read, out var why))
            {
                // A file brings neither seat names nor a server id, so those of an earlier choice
                // are cleared. The controller then names seats by number: seat 0 becomes "Player
                // 1", a bot in seat 1 "Computer 2".
                choice.Replay = read;
                choice.SeatNames = [];
                choice.MatchId = null;
            }
            else
            {
                // The folders are left off, so a missing file reads like "game.json: There is no
                // such file."
                problem = $"{Path.GetFileName(file)}: {why}";
            }
        }

        Backdrop.Paint(ctx.Root);
        if (choice.Replay is not { } replay)
        {
            BuildEmpty(ctx.Root, problem ?? "There is no match to show.", choice);
            return;
        }

        // The playback has to exist first: its state before any event gives BuildParts the seats
        // and the board to lay out.
        var playback = new ReplayPlayback(replay);
        var parts = BuildParts(ctx, playback.State);
        ctx.Root.AddComponent(new ReplayController(parts, playback, choice));
    }

    private static ReplayParts BuildParts(ScreenContext ctx, MatchState state)
    {
        var root = ctx.Root;
        var title = root.LabelChild("Title", new Vector2(540, 84), new Vector2(700, 90), "REPLAY", 64, Palette.Text,
            FontWeight.Black);
        title.Shadow = new Vector2(0, 4);
        var board = GameSceneScreen.BuildReplayBoard(ctx.App, root, state);

        var labels = new List<Text>();
        for (var seat = 0; seat < state.Seats.Count; seat++)
        {
            // Two columns and two rows: seats 0 and 1 stand at x 280 and 800 on y 200, seats 2 and
            // 3 below them on y 300.
            var at = new Vector2(seat % 2 == 0 ? 280 : 800, seat < 2 ? 200 : 300);
            var chip = root.Place("Seat" + seat, at, new Vector2(500, 84));
            chip.Shape(ShapeKind.RoundedRectangle, board.SeatColours[seat].Darker(0.25f), 40);
            var label = chip.LabelChild("Name", new Vector2(250, 42), new Vector2(470, 70), "", 38, Palette.Text,
                FontWeight.Black);
            label.ShrinkToFit = true;
            // Added in seat order, because the controller writes each name to SeatLabels by seat
            // index.
            labels.Add(label);
        }

        var turn = root.LabelChild("Turn", new Vector2(540, 1530), new Vector2(1000, 60), "", 44, Palette.Text,
            FontWeight.Black);
        var action = root.LabelChild("Action", new Vector2(540, 1590), new Vector2(1000, 56), "", 38,
            Palette.Text.WithAlpha(0.85f));
        action.ShrinkToFit = true;

        // These buttons get null for their action, as the controller adds the listeners. Play and
        // Speed are built as parts because their captions change while the replay runs.
        var stepBack = root.ButtonChild("StepBack", new Vector2(200, 1700), new Vector2(300, 120), "< TURN",
            Palette.PanelLight, null, 44, shrinkToFit: true);
        var play = root.ButtonChildParts("Play", new Vector2(540, 1700), new Vector2(340, 120), "PLAY", Palette.Green,
            null, 48, shrinkToFit: true);
        var stepForward = root.ButtonChild("StepForward", new Vector2(880, 1700), new Vector2(300, 120), "TURN >",
            Palette.PanelLight, null, 44, shrinkToFit: true);
        var back = root.ButtonChild("Back", new Vector2(200, 1840), new Vector2(300, 100), "BACK",
            Palette.Red.Darker(0.15f), null, 40, shrinkToFit: true);
        var speed = root.ButtonChildParts("Speed", new Vector2(540, 1840), new Vector2(300, 100), "SPEED 1×",
            Palette.Blue, null, 40, shrinkToFit: true);
        var export = root.ButtonChild("Export", new Vector2(880, 1840), new Vector2(300, 100), "EXPORT",
            Color.Hex("#E8590C"), null, 40, shrinkToFit: true);
        // Blank until an export, which writes the saved path or the error here; either can be
        // long, so the text wraps.
        var notice = root.LabelChild("Notice", new Vector2(540, 1440), new Vector2(1040, 60), "", 30, Palette.Accent);
        notice.Wrap = true;
        return new ReplayParts(board, turn, action, notice, labels, play, speed, stepBack, stepForward, back, export);
    }

    /// <summary>No replay to show: why, and the way back.</summary>
    private static void BuildEmpty(Node root, string why, ReplayChoice choice)
    {
        var label = root.LabelChild("Problem", new Vector2(540, 860), new Vector2(960, 300), why, 44, Palette.Text);
        label.Wrap = true;
        var app = root.App!;
        // BackTo is read when the button is pressed, not when the page is built.
        root.ButtonChild("Back", new Vector2(540, 1100), new Vector2(360, 120), "BACK", Palette.PanelLight,
            () => app.Screens.Load(choice.BackTo), 48);
        root.AddComponent(new ReplayBack { Leave = () => app.Screens.Load(choice.BackTo) });
    }
}

/// <summary>Escape leaves the replay screen.</summary>
public sealed class ReplayBack : BackKeyHandler
{
    public required Action Leave { get; init; }

    protected override void OnBack() => Leave();
}
