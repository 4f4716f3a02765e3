/*
 * Builds what lies around and over the board: the top bar with its prizes and tip, the chat
 * button, and the windows for results, player info, friend requests and leaving. The builders hang
 * nodes under the scene root and keep the ones needed later in the shared SceneParts. Build calls
 * the top bar first and the windows second, and both must be done before the controllers are made,
 * since those read the stored nodes. Modal, Centred and CardFace give the finish and info windows
 * their shade, scaling frame and panel, while PrizeBox serves both the top bar and the finish
 * card.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Ads;
using Korvella.Game.Content;
using Korvella.Game.Sharing;
using Korvella.Game.Table;
using Korvella.Game.Ui;

namespace Korvella.Game.Match;

public static partial class GameSceneScreen
{
    private static void BuildTopBar(SceneParts s, TableController gui)
    {
        var root = s.Root;
        // The leave prompt does not exist yet when this button is made, because BuildWindows sets
        // it later. The lambda therefore reads s.LeavePrompt at the press, not now; the small menu
        // below relies on the same delay.
        s.LeaveButton = root.ButtonChild("LeaveButton", new Vector2(110, 78), new Vector2(180, 96), "LEAVE",
            Palette.Red, () => s.LeavePrompt!.AskToLeaveTable(), 44).Node;
        // The two prize boxes share a bar, which the landscape layout moves as one: a lone first prize moves
        // to the bar's middle.
        s.PrizeBar = root.Place("Prizes", new Vector2(565, 78), new Vector2(520, 96));
        (s.FirstPrize, s.FirstPrizeText) = PrizeBox(s.PrizeBar, "FirstPrize", new Vector2(125, 48), "1ST",
            PlaceColour(1));
        (s.SecondPrize, s.SecondPrizeText) = PrizeBox(s.PrizeBar, "SecondPrize", new Vector2(395, 48), "2ND",
            PlaceColour(2));
        s.TipButton = root.ButtonChild("TIPButton", new Vector2(985, 78), new Vector2(150, 96), "TIP", Palette.Green,
            gui.ToggleTip, 44).Node;
        // Hidden at first: the tip speaks to a player who has finished, and nobody has when the
        // table is built.
        s.TipButton.SetActive(false);
        // Two seats: the small menu with the add-friend button for the opponent sits where TIP would.
        if (TableSession.Current.RequiredPlayers == 2)
            s.SmallMenu = SmallMenuWindow.Build(root, new Vector2(985, 78), leave => s.LeavePrompt!.Ask(leave))
                .MenuButton.Parent;

        var tip = root.Place("TIP", new Vector2(540, 330), new Vector2(900, 300));
        CardFace(tip, tip.Size, 12, 0.35f, 40);
        var tipText = tip.LabelChild("Text", new Vector2(450, 110), new Vector2(820, 180),
            "You have finished! Watch the others play on, or leave: your place and your prize are kept.", 40,
            Palette.Text);
        tipText.Wrap = true;
        // RESULTS leaves without the prompt. The panel addresses a player who already has a place,
        // and for such a player the prompt would let the leave through at once anyway.
        tip.ButtonChild("Results", new Vector2(450, 240), new Vector2(360, 90), "RESULTS", Palette.Accent,
            () => gui.LeaveGame(false), 42);
        tip.SetActive(false);
        s.TipPanel = tip;

        var chat = root.ButtonChild("ChatButton", new Vector2(540, 1850), new Vector2(240, 90), "CHAT",
            Palette.PanelLight, gui.ShowHideChatWindow, 42);
        s.ChatButton = chat.Node;
        s.ChatWindow = BuildChatWindow(s, gui);
    }

    /// <summary>
    /// A box 250 by 96 with a coloured caption badge on the left and the amount on the right.
    /// Positions are middles measured from the parent's top left corner: the badge spans 12 to 92
    /// across and the amount 91 to 241. The amount shrinks to fit, so a long number stays inside
    /// the box.
    /// </summary>
    private static (Node Box, Text Amount) PrizeBox(Node root, string name, Vector2 at, string caption, Color colour)
    {
        var size = new Vector2(250, 96);
        var box = root.Place(name, at, size);
        CardFace(box, size, 6, 0.3f, 34);
        var badge = box.ShapeChild("Badge", new Vector2(52, 48), new Vector2(80, 64), ShapeKind.RoundedRectangle,
            colour, 24);
        badge.LabelChild("Caption", new Vector2(40, 32), new Vector2(80, 64), caption, 30, Palette.TextDark,
            FontWeight.Black);
        var amount = box.LabelChild("Amount", new Vector2(166, 48), new Vector2(150, 70), "0", 38, Palette.Text,
            FontWeight.Black);
        amount.ShrinkToFit = true;
        return (box, amount);
    }

    /// <summary>
    /// Creates the windows and stores them in SceneParts. The button lambdas look up their window
    /// or prompt when pressed, because each of those is assigned only after its dialog has been
    /// built.
    /// </summary>
    private static void BuildWindows(SceneParts s, TableController gui)
    {
        s.Finish = BuildFinishWindow(s, gui);
        s.Info = BuildInfoWindow(s, gui);
        var addedFriend = Dialog.BuildParts(s.Root, "AddedFriendWindow", "Friends", TableController.RequestSentText,
            new Dialog.Choice("Ok", "OK", Palette.Green, () => s.AddedFriend!.SetActive(false), IsBack: true));
        s.AddedFriend = addedFriend.Window;
        s.AddedFriendText = addedFriend.Message;
        // The message is empty here; its text node is kept so that the table can write the
        // invitation into it. DECLINE only hides the dialog and is also its back action, while
        // ACCEPT is handled by the table controller.
        var invitation = Dialog.BuildParts(s.Root, "FriendRequestDialog", "Friend request", "",
            new Dialog.Choice("Decline", "DECLINE", Palette.Red, () => s.Invitation!.SetActive(false), IsBack: true),
            new Dialog.Choice("AcceptFriend", "ACCEPT", Palette.Green, gui.AcceptFriendRequest));
        s.Invitation = invitation.Window;
        s.InvitationText = invitation.Message;
        // Dialog and prompt need each other: the buttons call the prompt, and the prompt requires
        // the finished dialog. The captured variable starts as null and is filled right after the
        // dialog is built, before a press can reach it.
        LeaveMatchPrompt? prompt = null;
        var leave = Dialog.BuildParts(s.Root, "LeaveMatchDialog", LeaveMatchPrompt.Title,
            LeaveMatchPrompt.StakedMessage,
            new Dialog.Choice("LeaveMatch", "LEAVE", Palette.Red, () => prompt!.Confirm()),
            new Dialog.Choice("StayInMatch", "STAY", Palette.Green, () => prompt!.Stay(), IsBack: true));
        prompt = s.LeavePrompt = leave.Window.AddComponent(new LeaveMatchPrompt { Dialog = leave, Table = gui });
        // Build hands this list to the table keys and to the back-key handler as the windows above
        // the board. A new window that should keep the back key from opening the leave dialog has
        // to be added here.
        s.Windows.AddRange([s.Info.Window, s.AddedFriend, s.Invitation, s.Finish.Window, leave.Window]);
    }

    /// <summary>
    /// Builds the finish card with all four rows, whatever the number of players, and returns its
    /// parts with a layout callback. Sizes and positions set during building are only starting
    /// values; the callback sets them again from the number of rows shown and whether there is a
    /// second prize.
    /// </summary>
    private static FinishParts BuildFinishWindow(SceneParts s, TableController gui)
    {
        var root = s.Root;
        var window = Modal(root, "GameFinishWindow", 0.78f);
        var size = new Vector2(920, 1180);
        var card = Centred(s, window, "Card", size);
        var (cardShadow, cardFace) = CardFace(card, size, 20, 0.45f, 60);
        var top = card.ShapeChild("Top", new Vector2(size.X / 2, 80), new Vector2(size.X - 40, 120),
            ShapeKind.RoundedRectangle, Palette.PanelLight, 48);
        var title = card.LabelChild("Title", new Vector2(size.X / 2, 80), new Vector2(size.X - 80, 110), "MATCH OVER",
            68, Palette.Text, FontWeight.Black);
        title.Shadow = new Vector2(0, 4);

        var prizeBoxes = new Node[2];
        var prizeTexts = new Text[2];
        // The boxes stand at 300 and 620, each 160 from the card's middle at 460, so the pair is
        // centred.
        for (var i = 0; i < 2; i++)
        {
            var (box, amount) = PrizeBox(card, "Prize" + i, new Vector2(i == 0 ? 300 : 620, 210),
                i == 0 ? "1ST" : "2ND", PlaceColour(i + 1));
            prizeBoxes[i] = box;
            prizeTexts[i] = amount;
        }

        var rows = new Node[4];
        var avatars = new Image[4];
        var names = new Text[4];
        var highlights = new Node[4];
        var places = new Node[4];
        var prizes = new Text[4];
        Action<int, bool>? layout;
        for (var i = 0; i < 4; i++)
        {
            var rowSize = new Vector2(820, 170);
            // Rows are 170 high and 185 apart, which leaves a gap of 15: the middles fall at 380,
            // 565, 750 and 935. The layout callback repeats this formula, so the two must change
            // together.
            var row = card.Place("Row" + i, new Vector2(size.X / 2, 380 + i * 185), rowSize);
            row.ShapeChild("Back", rowSize / 2, rowSize, ShapeKind.RoundedRectangle, Palette.BackgroundTop, 40);
            // The highlight lies over the row's back but is added before the medal, avatar and
            // texts, so it tints the row without covering them.
            highlights[i] = row.ShapeChild("Me", rowSize / 2, rowSize, ShapeKind.RoundedRectangle,
                Palette.Accent.WithAlpha(0.28f), 40);
            var place = row.Place("Place", new Vector2(80, rowSize.Y / 2), new Vector2(96));
            place.Shape(ShapeKind.Circle, PlaceColour(i + 1));
            place.LabelChild("Number", new Vector2(48), new Vector2(96), (i
                + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                54, Palette.TextDark, FontWeight.Black);
            places[i] = place;
            row.ShapeChild("AvatarRim", new Vector2(215, rowSize.Y / 2), new Vector2(136), ShapeKind.Circle,
                Palette.PanelLight);
            var avatar = row.Place("Avatar", new Vector2(215, rowSize.Y / 2), new Vector2(124));
            avatars[i] = avatar.Shape(ShapeKind.Circle, Color.Hex("#D9D4E6"));
            // The aspect is kept so that a picture that is not square is not stretched, and the
            // circle clip cuts it to the round rim, which shows as a ring 6 wide around it.
            avatars[i].PreserveAspect = true;
            avatars[i].ClipCircle = true;
            var name = row.LabelChild("Name", new Vector2(530, rowSize.Y / 2), new Vector2(480, 90), "", 50,
                Palette.Text,
                FontWeight.Black, TextAlign.Left);
            name.ShrinkToFit = true;
            names[i] = name;
            var won = row.LabelChild("Prize", new Vector2(700, rowSize.Y / 2), new Vector2(200, 70), "", 40,
                Palette.Accent, FontWeight.Black, TextAlign.Right);
            won.ShrinkToFit = true;
            prizes[i] = won;
            rows[i] = row;
        }

        var app = s.App;
        var continueButton = card.ButtonChild("MenuButton", new Vector2(size.X / 2 + 200, size.Y - 100),
            new Vector2(380, 120), "CONTINUE", Palette.Green, () => gui.LeaveGame(true), 54);
        // The match is over: Escape goes on to the menu as CONTINUE does.
        continueButton.IsBack = true;
        var menu = continueButton.Node;
        // A picture of the results with the store link, through the share sheet. The services are asked when the
        // window needs them (a press, the finish), not while the screen is built: the first frame needs neither.
        var share = card.ButtonChild("ShareButton", new Vector2(size.X / 2 - 200, size.Y - 100), new Vector2(340, 120),
            "SHARE", Palette.Blue, () => ShareButtons.Of(app).ShareScreenshotWithText(), 54).Node;
        // Captured by the layout callback, so that a later run can remove the ad the earlier run
        // placed.
        Node? native = null;
        // Needs the finished rows, because a rematch mark is hung on each of them, and must come
        // before the layout callback, which moves the strip.
        var rematch = BuildRematchStrip(card, size.X, rows, gui);
        window.AddComponent(new RematchPanel(rematch, gui));
        // The card shrinks to the rows shown; a lone first prize sits in the middle. An online table keeps room
        // for the rematch strip above the buttons.
        layout = (shown, second) =>
        {
            var strip = TableSession.Current.Offline ? 0 : RematchStripHeight;
            // 330 covers the header, the prizes and the margin under the last row, and 200 the
            // buttons. Two rows offline give 330 + 370 + 200 = 900; four rows online give 330 +
            // 740 + 200 + 150 = 1420, with the strip's middle at 1155.
            var height = 330 + shown * 185 + 200 + strip;
            rematch.Strip.Position = new Vector2(size.X / 2, height - 200 - strip / 2 + 10);
            card.Size = new Vector2(size.X, height);
            // Shadow and face are children with sizes of their own, so they have to follow the
            // card by hand. The shadow's offset of 20 repeats the lift given to CardFace above.
            cardShadow.Size = cardFace.Size = card.Size;
            cardShadow.Position = card.Size / 2 + new Vector2(0, 20);
            cardFace.Position = card.Size / 2;
            top.Position = title.Node.Position = new Vector2(size.X / 2, 80);
            // Only the first box moves; the second keeps its place at 620.
            prizeBoxes[0].Position = new Vector2(second ? 300 : size.X / 2, 210);
            for (var i = 0; i < rows.Length; i++)
                rows[i].Position = new Vector2(size.X / 2, 380 + i * 185);
            menu.Position = new Vector2(size.X / 2 + 200, height - 100);
            share.Position = new Vector2(size.X / 2 - 200, height - 100);
            // A native house ad in the room under the card, when the network has one.
            native?.Destroy();
            // The ad's middle goes 180 below the card's lower edge but stays at least 160 above
            // the canvas's bottom. On a canvas 1920 high, a card of 900 gives 1590, while a card
            // of 1420 would give 1850 and is held at 1760.
            var below = Math.Min(root.Size.Y / 2 + height / 2f + 180, root.Size.Y - 160);
            native = AdServices.Of(app).MobileAds.ShowNativeAd(window, new Vector2(root.Size.X / 2, below));
        };
        // The card pops from 0.85 past full size to 1.03 and settles at 1. The clip's name must
        // match the one PlayOnShow is given below.
        var pop = new AnimationClip("Open").Scale(0, 0.85f).Scale(0.25f, 1.03f, Engine.Timing.Ease.OutCubic)
            .Scale(0.36f, 1f, Engine.Timing.Ease.InOutSine);
        card.AddComponent<Animator>().AddClip(pop);
        card.AddComponent(new PlayOnShow { Clip = "Open" });
        Ratings.MatchRatingLine.Build(root, window, rows, highlights);
        window.SetActive(false);
        return new FinishParts(window, rows, avatars, names, highlights, prizeBoxes, prizeTexts, places, prizes, layout);
    }

    private static InfoParts BuildInfoWindow(SceneParts s, TableController gui)
    {
        var root = s.Root;
        var window = Modal(root, "PlayerInfoWindow", 0.72f);
        var size = new Vector2(880, 1120);
        var card = Centred(s, window, "Card", size);
        CardFace(card, size, 18, 0.4f, 56);
        card.ShapeChild("AvatarRim", new Vector2(size.X / 2, 170), new Vector2(216), ShapeKind.Circle,
            Palette.PanelLight);
        var avatar = card.Place("Avatar", new Vector2(size.X / 2, 170), new Vector2(200)).Shape(ShapeKind.Circle,
            Color.Hex("#D9D4E6"));
        avatar.PreserveAspect = true;
        avatar.ClipCircle = true;
        // The first stock avatar stands in until a player's own picture is set; if it cannot be
        // had, the plain disc stays.
        if (AssetPictures.TryAvatar(s.App, 0) is { } fallback)
            avatar.Texture = fallback;
        var name = card.LabelChild("Name", new Vector2(size.X / 2, 320), new Vector2(size.X - 80, 80), "", 56,
            Palette.Text,
            FontWeight.Black);
        name.ShrinkToFit = true;
        // The order is a contract: InfoController picks the value texts by index, from 0 for total
        // earnings to 6 for games played. Moving a caption means changing the indexes there and
        // the test for row 5 below.
        string[] captions =
            ["Total earnings", "Coins", "Games won", "Win rate", "Two-player wins", "Four-player wins", "Games played"];
        var values = new Text[captions.Length];
        Node fourCaption = null!;
        for (var i = 0; i < captions.Length; i++)
        {
            var y = 410 + i * 78;
            var caption = card.LabelChild("Caption" + i, new Vector2(300, y), new Vector2(420, 64), captions[i], 40,
                Palette.Text.WithAlpha(0.8f), FontWeight.Bold, TextAlign.Left);
            // The four-player caption is handed out along with its value, so the controller can
            // reach the whole line and not just the number.
            if (i == 5)
                fourCaption = caption.Node;
            values[i] = card.LabelChild("Value" + i, new Vector2(640, y), new Vector2(300, 64), "-", 42, Palette.Accent,
                FontWeight.Black, TextAlign.Right);
        }

        var addFriend = card.ButtonChild("AddFriend", new Vector2(250, size.Y - 110), new Vector2(380, 120),
            "ADD FRIEND",
            Palette.Green, gui.AddFriendButtonClick, 44).Node;
        // Takes exactly the same place and size as ADD FRIEND, so the two are alternatives; both
        // nodes go to the info controller.
        var edit = card.ButtonChild("EditProfile", new Vector2(250, size.Y - 110), new Vector2(380, 120), "PROFILE",
            Palette.PanelLight, () => window.SetActive(false), 44).Node;
        card.ButtonChild("Close", new Vector2(630, size.Y - 110), new Vector2(340, 120), "CLOSE", Palette.Red,
            () => window.SetActive(false), 44).IsBack = true;
        window.SetActive(false);
        return new InfoParts(window, avatar, name, values, fourCaption, addFriend, edit);
    }

    /// <summary>The colour of a place's medal and prize: gold, silver, bronze, then plain.</summary>
    internal static Color PlaceColour(int place) => place switch
    {
        1 => Palette.Accent,
        2 => Color.Hex("#C9D1E0"),
        3 => Color.Hex("#D08A4E"),
        _ => Palette.PanelLight,
    };

    /// <summary>A window over the whole screen; its shade takes every tap, so nothing below can be pressed.</summary>
    private static Node Modal(Node root, string name, float shadeAlpha)
    {
        var window = root.Place(name, root.Size / 2, root.Size);
        window.FillsParent = true;
        var shade = window.Place("Shade", root.Size / 2, root.Size);
        shade.FillsParent = true;
        shade.Shape(ShapeKind.Rectangle, new Color(0.03f, 0.02f, 0.08f, shadeAlpha));
        // A disabled button that still blocks: it swallows taps on the shade without reacting to
        // them. The shade is the window's first child, so cards added later lie above it and their
        // buttons still work.
        shade.AddComponent(new Button { Interactable = false, BlocksWhenDisabled = true, PressFeedback = false });
        return window;
    }

    /// <summary>
    /// A card in the middle of <paramref name="window"/>, on either canvas, inside a frame of its own that the
    /// landscape layout scales to the shorter canvas (the card's own scale is its opening animation's).
    /// </summary>
    private static Node Centred(SceneParts s, Node window, string name, Vector2 size)
    {
        // The frame exists so that two scales do not fight: the landscape layout scales the frame,
        // the opening clip scales the card. The card is placed by its middle, so it stays centred
        // when its height changes.
        var frame = window.AddChild(name + "Frame");
        frame.Size = size;
        s.CardFrames.Add(frame);
        return frame.Place(name, size / 2, size);
    }

    /// <summary>A card's rounded panel face with its shadow dropped <paramref name="lift"/> below it.</summary>
    private static (Node Shadow, Node Face) CardFace(Node card, Vector2 size, float lift, float shadowAlpha,
        float radius)
    {
        // The shadow is added before the face so that the face covers all but its lower edge. Both
        // are returned for callers that resize the card later.
        var shadow = card.ShapeChild("Shadow", size / 2 + new Vector2(0, lift), size, ShapeKind.RoundedRectangle,
            new Color(0, 0, 0, shadowAlpha), radius);
        var face = card.ShapeChild("Face", size / 2, size, ShapeKind.RoundedRectangle, Palette.Panel, radius);
        return (shadow, face);
    }
}
