/*
 * Builds the node tree of the local menu in code and connects it to a LocalMenuController on the
 * root node. Build is the entry point; it places everything at fixed coordinates, calls private
 * helpers for the logo, sparkles and switch bar, and keeps no state between calls. A tap on a
 * player button goes to the controller, which stores the count and then loads the board. The
 * controller must be added before the buttons that take its methods, and it receives its quit
 * prompt as the last step.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;
using Korvella.Game.Audio;
using Korvella.Game.Ui;

namespace Korvella.Game.Local;

/// <summary>"Main_Menu_local": pick two, three or four players; sound, music and vibration switches; the way back.</summary>
public static class LocalMenuScreen
{
    public static void Build(ScreenContext ctx)
    {
        var app = ctx.App;
        var root = ctx.Root;
        var control = SoundHolder.Of(app);
        // The board caps the frame rate at 30; the menus run at the app's usual 60.
        app.TargetFrameRate = 60;
        Backdrop.Paint(root);
        var menu = root.AddComponent<LocalMenuController>();

        var rays = root.Place("Rays", new Vector2(540, 380), new Vector2(1300));
        rays.Shape(ShapeKind.Star, Color.White.WithAlpha(0.035f)).StarPoints = 16;
        rays.AddComponent(new Spinner { RotationsPerMinute = 1.5f, Ambient = true });

        BuildLogo(root);
        AddSparkles(root);

        root.LabelChild("Prompt", new Vector2(540, 800), new Vector2(900, 90), "How many players?", 64,
            Palette.Text.WithAlpha(0.9f));
        (string Name, string Caption, int Players, Action Open, Color Colour)[] choices =
        [
            ("TwoPlayers", "2 PLAYERS", 2, menu.Two_player, Palette.Red),
            ("ThreePlayers", "3 PLAYERS", 3, menu.Three_player, Palette.Blue),
            ("FourPlayers", "4 PLAYERS", 4, menu.Four_player, Palette.Green),
        ];
        // The rows are 210 apart and 170 high, so the buttons sit at y 960, 1170 and 1380 with 40
        // between them.
        for (var i = 0; i < choices.Length; i++)
        {
            var c = choices[i];
            var button = root.ButtonChild(c.Name, new Vector2(540, 960 + i * 210), new Vector2(760, 170), c.Caption,
                c.Colour, null, 64);
            // The button is created with a null action and gets two listeners instead: the click
            // sound, then the controller call that loads the board.
            button.AddListener(() => PlayClick(control));
            button.AddListener(c.Open);
            var dots = button.Node.Place("Colours", new Vector2(380, 142), new Vector2(300, 40));
            // The dots follow the cyclic turn order, not who opens: three players show red, blue,
            // yellow although FirstTurn gives yellow. TurnOrder throws for counts outside 2 to 4.
            var colours = LocalRules.TurnOrder(c.Players);
            for (var k = 0; k < colours.Count; k++)
            {
                // Centres the row on 150, half the strip's width: two dots land at 127 and 173,
                // three at 104, 150 and 196. Dividing by 2f keeps the half step that even counts
                // need.
                var x = 150 + (k - (colours.Count - 1) / 2f) * 46;
                var dot = dots.ShapeChild("Dot", new Vector2(x, 20), new Vector2(40), ShapeKind.Circle,
                    Palette.TextDark.WithAlpha(0.55f));
                dot.ShapeChild("Ring", new Vector2(20), new Vector2(34), ShapeKind.Circle, Color.White);
                dot.ShapeChild("Fill", new Vector2(20), new Vector2(26), ShapeKind.Circle, Palette.ForName(colours[k]));
            }
        }

        BuildSwitches(root);
        // The way out goes back to the main menu where this build has one, else it asks to quit: say which.
        var wayOut = app.Screens.IsRegistered(LocalScreens.MainMenu) ? "BACK" : "QUIT";
        // The caption is fixed here, while Quit repeats the IsRegistered test on each tap, so both
        // must keep using the same condition.
        root.ButtonChild("Back", new Vector2(540, 1760), new Vector2(420, 130), wayOut, Palette.PanelLight, menu.Quit,
            54);
        root.LabelChild("Hint", new Vector2(540, 1862), new Vector2(960, 90),
            "Tap the die or press Space, then tap a glowing pawn or press 1-4.", 32,
            Palette.Text.WithAlpha(0.6f), FontWeight.Regular).Wrap = true;

        // Until Bind runs the controller's prompt is null, and Quit without a main menu would do
        // nothing.
        menu.Bind(QuitPrompt.Build(root));
    }

    /// <summary>
    /// SoundOn is read at each tap, not when the screen is built, so a later change to it counts.
    /// Without Effects the tap is silent.
    /// </summary>
    private static void PlayClick(SoundHolder control)
    {
        if (control.SoundOn)
            control.Effects?.Play();
    }

    private static void BuildLogo(Node root)
    {
        var logo = root.Place("Logo", new Vector2(540, 380), new Vector2(1000, 420));
        var board = logo.Place("Mark", new Vector2(500, 120), new Vector2(200));
        board.Rotation = 45;
        board.ShapeChild("Shadow", new Vector2(100, 112), new Vector2(200), ShapeKind.RoundedRectangle,
            new Color(0, 0, 0, 0.35f), 40);
        Color[] quarters = [Palette.Red, Palette.Blue, Palette.Green, Palette.Yellow];
        for (var q = 0; q < 4; q++)
        {
            // Goes round the square, (50,50), (150,50), (150,150), (50,150), so the colours follow
            // the four-player turn order. Tiles of 96 at a spacing of 100 leave a gap of 4.
            var at = new Vector2(q is 0 or 3 ? 50 : 150, q < 2 ? 50 : 150);
            board.ShapeChild($"Quarter{q}", at, new Vector2(96), ShapeKind.RoundedRectangle, quarters[q], 22);
        }

        board.ShapeChild("Centre", new Vector2(100), new Vector2(70), ShapeKind.Circle, Color.White);
        board.ShapeChild("Pip", new Vector2(100), new Vector2(26), ShapeKind.Circle, Palette.TextDark);
        // The first and last keys equal the position given to Mark above, so the loop closes
        // without a jump; move them together.
        var bob = new AnimationClip("Bob", loop: true) { Ambient = true }.Position(0, new Vector2(500, 120))
            .Position(1.6f, new Vector2(500, 100), Ease.InOutSine).Position(3.2f, new Vector2(500, 120), Ease.InOutSine);
        board.AddComponent<Animator>().AddClip(bob).Play("Bob");

        var title = logo.LabelChild("Title", new Vector2(500, 320), new Vector2(1000, 170), "KORVELLA", 150,
            Palette.Text, FontWeight.Black);
        title.Shadow = new Vector2(0, 8);
        title.ShadowColor = Color.Hex("#0B0620").WithAlpha(0.6f);
        logo.LabelChild("Subtitle", new Vector2(500, 420), new Vector2(1000, 60), "PASS  AND  PLAY", 44, Palette.Accent,
            FontWeight.Black);
    }

    private static void AddSparkles(Node root)
    {
        Vector2[] spots = [new(140, 200), new(930, 260), new(180, 560), new(900, 600), new(560, 120), new(80, 880)];
        for (var i = 0; i < spots.Length; i++)
        {
            var sparkle = root.Place($"Sparkle{i}", spots[i], new Vector2(46 + 10 * (i % 3)));
            sparkle.Shape(ShapeKind.Star, Palette.Highlight.WithAlpha(0.9f)).StarPoints = 4;
            // Visible only from 0 to 1.4, then transparent until 3. The quarter turn maps a
            // four-pointed star onto itself, so the restart doesn't show.
            var twinkle = new AnimationClip(Sparkle.ClipName, loop: true) { Ambient = true }
                .Alpha(0, 0).Alpha(0.6f, 1, Ease.OutSine).Alpha(1.4f, 0, Ease.InSine).Alpha(3f, 0)
                .Scale(0, 0.4f).Scale(0.6f, 1.1f, Ease.OutBack).Scale(1.4f, 0.4f).Scale(3f, 0.4f)
                .Rotation(0, 0).Rotation(3f, 90);
            // Unlike the logo's clip, this one is only added, not played here; it is registered
            // under the name Sparkle declares before that component joins the node.
            sparkle.AddComponent<Animator>().AddClip(twinkle);
            sparkle.AddComponent<Sparkle>();
        }
    }

    private static void BuildSwitches(Node root)
    {
        var bar = root.Place("Vibmus", new Vector2(540, 1600), new Vector2(520, 150));
        // Three switches fall at x 90, 260 and 430, centred in the bar's width of 520.
        SoundSwitchBar.Build(bar, new SoundSwitchBarLayout(FirstX: 90, Spacing: 170, Y: 75, Disc: 130));
    }
}
