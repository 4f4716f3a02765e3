/*
 * Builds the table configuration screen and the join-by-code dialog from fixed canvas positions. A
 * node is placed by its centre in its parent's own coordinates, counted from the top left, so half
 * a parent's size is its middle. In both builders a controller and its widgets need each other:
 * the screen makes its controller first and hands it the widgets through Bind, while the code
 * dialog makes its widgets first and reaches the controller through a captured variable. Taps go
 * on to those controllers or to the menu, and the returned values carry the nodes the caller works
 * with later.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Lobby;
using Korvella.Game.Table;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Menu;

public static partial class MenuSceneScreen
{
    /// <summary>
    /// The configuration screen: title, the table art or the private-room note, the mode toggles, the
    /// fee stepper, the start button, and for a private room the way to join by code.
    /// </summary>
    private static MenuConfigurationParts BuildConfiguration(Node root, MainMenuController menu)
    {
        var screen = root.Place("GameConfiguration", root.Size / 2, root.Size);
        Backdrop.Paint(screen);
        // The disabled button is as large as the screen and still blocks, so a tap that misses a
        // control does not fall through to whatever lies behind.
        screen.AddComponent(new Button { Interactable = false, BlocksWhenDisabled = true, PressFeedback = false });
        // The controller exists before its widgets because the back, fee and start handlers below
        // refer to it. It gets the finished widgets in Bind.
        var config = new TableSetupController();

        var configBack = screen.ButtonChild("ConfigBack", new Vector2(130, 320), new Vector2(200, 100), "BACK",
            Palette.PanelLight, () =>
            {
                // Leaving takes two calls: the controller hides its own screen, and the menu,
                // which is not handed to the controller here, is told separately.
                config.HideThisScreen();
                menu.ClosePrivate();
            }, 40);
        configBack.IsBack = true;
        var title = screen.LabelChild("ConfigTitle", new Vector2(600, 320), new Vector2(640, 110), "Two Players", 76,
            Palette.Text, FontWeight.Black);
        title.Shadow = new Vector2(0, 5);
        title.ShrinkToFit = true;

        // The art and the room note share the centre (540, 540), so just one of them should be
        // active at a time; the note starts hidden. Inside the art the two-seat and four-seat
        // drawings are stacked in the same way, and HomeLayout receives both.
        var logo = screen.Place("TableArt", new Vector2(540, 540), new Vector2(420, 300));
        var two = logo.Place("TwoSeats", logo.Size / 2, logo.Size);
        Seats(two, 2);
        var four = logo.Place("FourSeats", logo.Size / 2, logo.Size);
        Seats(four, 4);
        logo.AddComponent(new HomeLayout { TwoSeats = two, FourSeats = four });
        var note = screen.Place("RoomNote", new Vector2(540, 540), new Vector2(960, 300));
        note.Shape(ShapeKind.RoundedRectangle, Palette.Panel, 50);
        var lockArt = note.Place("Lock", new Vector2(170, 150), new Vector2(300, 280));
        Lock(lockArt);
        note.LabelChild("Text", new Vector2(620, 150), new Vector2(580, 240),
            "Make a room, share its eight-digit code, and start when your friends sit down.", 40, Palette.Text,
            FontWeight.Bold).Wrap = true;
        note.SetActive(false);

        Section(screen, "ModeCaption", 750, "GAME MODE");
        // The first string goes into the node's name, the second onto the button. The order here
        // is the order of the toggles in the ToggleGroup that the controller receives, so a
        // reordering has to agree with how the controller reads that group.
        var modes = new[] { ("Classic", "CLASSIC"), ("Quick", "QUICK"), ("Master", "MASTER") };
        var toggles = new Toggle[modes.Length];
        for (var i = 0; i < modes.Length; i++)
        {
            // The centres come out at 210, 540 and 870. With a width of 300 that leaves gaps of
            // 30, and the row runs from 60 to 1020, centred on 540.
            var node = screen.Place("Mode" + modes[i].Item1, new Vector2(210 + i * 330, 860), new Vector2(300, 120));
            node.ShapeChild("Back", new Vector2(150, 60), new Vector2(300, 120), ShapeKind.RoundedRectangle,
                Palette.Panel, 50);
            // The selected look is an overlay that covers Back exactly and serves as the toggle's
            // graphic. The shine is its child, so it comes and goes with it, while the caption
            // hangs on the node itself and stays in both states.
            var on = node.ShapeChild("On", new Vector2(150, 60), new Vector2(300, 120), ShapeKind.RoundedRectangle,
                Palette.Accent, 50);
            on.ShapeChild("Shine", new Vector2(150, 36), new Vector2(276, 50), ShapeKind.RoundedRectangle,
                Color.White.WithAlpha(0.18f), 25);
            node.LabelChild("Caption", new Vector2(150, 60), new Vector2(280, 80), modes[i].Item2, 46, Palette.Text,
                FontWeight.Black).Shadow = new Vector2(0, 3);
            toggles[i] = node.AddComponent(new Toggle { Graphic = on });
        }

        var modeButtons = new ToggleGroup(toggles);
        var modeLine = screen.LabelChild("ModeLine", new Vector2(540, 965), new Vector2(960, 60), "", 34,
            Palette.Text.WithAlpha(0.75f), FontWeight.Bold);

        Section(screen, "FeeCaption", 1060, "ENTRY FEE");
        var minus = screen.ButtonChild("MinusButton", new Vector2(210, 1180), new Vector2(160, 160), "−",
            Palette.Red, config.DecreaseBid, 90);
        var plus = screen.ButtonChild("PlusButton", new Vector2(870, 1180), new Vector2(160, 160), "+", Palette.Green,
            config.IncreaseBid, 90);
        // The box runs from 320 to 760, which leaves 30 on either side to the 160-wide fee buttons
        // centred on 210 and 870.
        var box = screen.Place("Bid", new Vector2(540, 1180), new Vector2(440, 160));
        box.Shape(ShapeKind.RoundedRectangle, Palette.BackgroundBottom.WithAlpha(0.9f), 50);
        // The rim is a filled shape, not an outline: Inner is 12 smaller each way and covers its
        // middle, leaving a border of 6. The inner corner radius is 6 less as well, 44 against 50,
        // so the border keeps its width around the corners.
        box.ShapeChild("Rim", new Vector2(220, 80), new Vector2(440, 160), ShapeKind.RoundedRectangle,
            Gold.WithAlpha(0.5f), 50);
        box.ShapeChild("Inner", new Vector2(220, 80), new Vector2(428, 148), ShapeKind.RoundedRectangle,
            Palette.BackgroundBottom, 44);
        Coin(box, "Coin", new Vector2(100, 80), 90);
        var bid = box.LabelChild("BidText", new Vector2(270, 80), new Vector2(240, 110), "500", 80, Gold,
            FontWeight.Black);
        bid.ShrinkToFit = true;
        var prize = screen.LabelChild("Prize", new Vector2(540, 1305), new Vector2(900, 60), "", 42,
            Palette.Highlight, FontWeight.Black);

        // The variant that returns the button's parts is used because the caption is handed on,
        // both to the controller and to the caller.
        var start = screen.ButtonChildParts("StartGame", new Vector2(540, 1480), new Vector2(680, 180),
            TableSetupController.PlayCaption,
            Palette.Green, () =>
            {
                // The table type is read at the tap, not while building, so one button serves each
                // type. The private-room call comes first so that StartGame already finds its
                // effect.
                if (TableChoice.Current.Type == MyGameType.Private)
                    config.SetCreatedProvateRoom();
                config.StartGame();
            }, 72);
        var caption = start.Caption;

        // The question and the join button below both start hidden but are handed to different
        // holders: the question goes back to the caller in the returned record, the button to the
        // controller through Bind. Showing one does not show the other.
        var codeQuestion = screen.LabelChild("CodeQuestion", new Vector2(540, 1640), new Vector2(900, 60),
            "Has a friend sent you a code?", 38, Palette.Text.WithAlpha(0.8f), FontWeight.Bold).Node;
        codeQuestion.SetActive(false);
        var join = screen.ButtonChild("JoinByCode", new Vector2(540, 1750), new Vector2(620, 140), "JOIN WITH A CODE",
            Palette.Blue, menu.OpenEnterRoom, 50, shrinkToFit: true).Node;

        // Bind comes before the controller is attached to the screen, so it already holds its
        // widgets when it becomes a component.
        config.Bind(new TableSetupParts
        {
            Title = title, ModeButtons = modeButtons, ModeLine = modeLine, FeeText = bid, MinusButton = minus,
            PlusButton = plus, PrizeText = prize, StartCaption = caption, JoinByCodeButton = join,
        });
        WindowTransition.AddClips(screen);
        screen.SetActive(false);
        screen.AddComponent(config);
        screen.AddComponent(new WindowTransition());
        join.SetActive(false);
        return new MenuConfigurationParts(screen, config, configBack.Node, title, logo, note, caption, codeQuestion);
    }

    /// <summary>
    /// Draws a divider with the caption in its middle. The pill is added after the line and painted
    /// in the background's top colour, so the line seems to break off around the words.
    /// </summary>
    private static void Section(Node parent, string name, float y, string caption)
    {
        parent.ShapeChild(name + "Line", new Vector2(540, y), new Vector2(900, 4), ShapeKind.Rectangle,
            Palette.Text.WithAlpha(0.12f));
        var back = parent.ShapeChild(name, new Vector2(540, y), new Vector2(340, 56), ShapeKind.RoundedRectangle,
            Palette.BackgroundTop, 28);
        back.LabelChild("Text", new Vector2(170, 28), new Vector2(320, 50), caption, 34, Palette.Accent,
            FontWeight.Black);
    }

    /// <summary>The eight-digit code dialog over the configuration screen, and its room-not-found dialog.</summary>
    private static (FormCard Form, Node RoomNotFound) BuildCodeDialog(Node root, TableSetupController configuration)
    {
        var form = FormCard.Build(root, "EnterRoom", "Join a room", 700);
        var field = form.Field("RoomCode", "ROOM CODE", "8 digits", limit: JoinByCodeDialog.CodeLength);
        // This accepts just 0 to 9; char.IsDigit would also let through the digits of other
        // scripts.
        field.CharacterFilter = char.IsAsciiDigit;
        field.TextView!.FontSize = 60;
        field.TextView.Align = TextAlign.Center;
        var placeholder = field.Placeholder!.RequireComponent<Text>();
        placeholder.Align = TextAlign.Center;
        var hint = form.Hint("CodeTooShort", Palette.Accent, 60);
        // The number of digits is written out by hand here, in the placeholder and in the room
        // note, so a change of JoinByCodeDialog.CodeLength has to be carried into these texts too.
        hint.Content = "A room code has eight digits.";
        // The JOIN handler captures this variable, not its present value. The controller needs the
        // JOIN button and the button needs the controller, so the variable is filled in once the
        // buttons exist, before a tap can arrive.
        JoinByCodeDialog? controller = null;
        var notFound = Dialog.BuildParts(root, "RoomNotFound", "Room not found",
            "No open room has this code. Check it with the friend who sent it.",
            new Dialog.Choice("RoomNotFoundOk", "OK", Palette.Green, () => { }, IsBack: true));
        var failed = notFound.Window;
        // The OK choice is built with an empty action because the window it has to close is known
        // only after BuildParts returns; the real action is added here.
        notFound.Choices[0].Button.AddListener(() => failed.SetActive(false));
        // The results are used by position: 0 is CANCEL, the way back, and 1 is JOIN, which the
        // controller receives. Keep the order when adding a button.
        var buttons = form.Buttons(("CloseCode", "CANCEL", Palette.PanelLight, () => form.Node.SetActive(false)),
            ("JoinRoom", "JOIN", Palette.Green, () => controller!.JoinByRoomID()));
        buttons[0].IsBack = true;
        controller = new JoinByCodeDialog
        {
            CodeField = field, CodeTooShortHint = hint.Node, JoinButton = buttons[1], Configuration = configuration,
            NotFoundDialog = failed,
        };
        form.Node.AddComponent(controller);
        return (form, failed);
    }
}
