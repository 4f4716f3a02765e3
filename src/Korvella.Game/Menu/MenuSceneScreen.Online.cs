/*
 * Builds the menu's online parts: the waiting screen, the friends screen and the invitation
 * dialog. BuildOnlineParts runs the three builders in that order, since the invitation needs the
 * WaitingRoomHeader that the waiting screen creates. Each builder makes its nodes first, then
 * passes them to a controller component placed on the root. The two screens cover the canvas and
 * end switched off, while their controllers stay on the root, outside the hidden nodes. Opponent
 * seats are kept in parallel arrays, where one index means the same seat throughout.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Content;
using Korvella.Game.Lobby;
using Korvella.Game.Profile;
using Korvella.Game.Social;
using Korvella.Game.Ui;

namespace Korvella.Game.Menu;

public static partial class MenuSceneScreen
{
    /// <summary>The waiting screen, the friends screen and the invitation dialog.</summary>
    /// <returns>the friends list, which the menu registers with the app</returns>
    private static FriendsList BuildOnlineParts(ScreenContext ctx, MainMenuController menu)
    {
        var root = ctx.Root;
        // The returned parts are not needed here, because the builder has already bound them to
        // the WaitingRoom controller.
        BuildWaitingScreen(ctx, menu, out var setMyData);
        var friends = BuildFriendsScreen(root, menu);
        BuildInvitation(root, setMyData);
        return friends;
    }

    /// <summary>
    /// Creates the controller early, builds the nodes around it, binds the two together and leaves
    /// the screen hidden. The header goes out separately, for the invitation dialog.
    /// </summary>
    private static WaitingRoomParts BuildWaitingScreen(ScreenContext ctx, MainMenuController menu,
        out WaitingRoomHeader setMyData)
    {
        var root = ctx.Root;
        var sounds = ctx.App.Single<SoundBank>();
        var canvas = root.Place("MatchPlayers", root.Size / 2, root.Size);
        Backdrop.Paint(canvas);
        // A disabled button that still blocks: it takes touches that miss the screen's own
        // buttons, so they do not reach the menu behind. The friends screen does the same.
        canvas.AddComponent(new Button { Interactable = false, BlocksWhenDisabled = true, PressFeedback = false });
        var title = canvas.LabelChild("Title", new Vector2(540, 200), new Vector2(1000, 110), "Finding players...", 72,
            Palette.Text, FontWeight.Black);
        title.Shadow = new Vector2(0, 5);

        var mine = Seat(canvas, "MySeat", new Vector2(540, 520), 300);
        // The picture has no texture yet; the image is handed to the WaitingRoomHeader below as
        // its Avatar.
        var myImage = mine.Place("Picture", new Vector2(150), new Vector2(230)).AddComponent<Image>();
        myImage.ClipCircle = true;
        // The name is read once, while the screen is built, and a missing name becomes an empty
        // label.
        var myName = canvas.LabelChild("MyName", new Vector2(540, 720), new Vector2(800, 70),
            PlayerProfile.Current.Name ?? "", 48, Palette.Text);
        var versus = canvas.LabelChild("Versus", new Vector2(540, 830), new Vector2(400, 90), "VS", 80, Palette.Accent,
            FontWeight.Black);

        // Made before the nodes because the COPY, START, LEAVE ROOM, CANCEL and OK buttons take
        // its methods as their clicks. Its parts arrive later, through Bind.
        var control = new WaitingRoom();
        // These arrays are filled together, so index i is one seat in all of them.
        // ArrangeWaitingRoom relies on that and has x positions for exactly three seats.
        var progress = new Node[3];
        var seats = new Node[3];
        var images = new Image[3];
        var invites = new Node[3];
        var frames = new Node[3];
        var names = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            // Seat 0 in the middle, so a two-player table's one opponent faces the player.
            var centre = new Vector2(i switch { 0 => 540, 1 => 220, _ => 860 }, 1080);
            // Seats are 250 wide, so centres 220, 540 and 860 leave gaps of 70 between them.
            var seat = Seat(canvas, "Opponent" + i, centre, 250);
            frames[i] = seat;
            var search = seat.Place("Searching", new Vector2(125), new Vector2(200));
            search.Shape(ShapeKind.Ring, Palette.Text.WithAlpha(0.2f), thickness: 16);
            // A bright arc of 0.28 of the circle, about 100 degrees, over the dim full ring. At 50
            // rotations a minute it goes round once in 1.2 seconds.
            var arc = search.ShapeChild("Arc", new Vector2(100), new Vector2(200), ShapeKind.Ring, Palette.Accent);
            arc.RequireComponent<Image>().Thickness = 16;
            arc.RequireComponent<Image>().FillAmount = 0.28f;
            arc.AddComponent(new Spinner { RotationsPerMinute = 50 });
            progress[i] = search;
            // As large as the seat and added after the searching ring, so it covers the ring while
            // it is shown.
            var taken = seat.Place("Avatar", new Vector2(125), new Vector2(250));
            taken.Shape(ShapeKind.Circle, Palette.PanelLight);
            images[i] = taken.Place("Picture", new Vector2(125), new Vector2(190)).AddComponent<Image>();
            images[i].ClipCircle = true;
            seats[i] = taken;
            // The seated player's name under the picture; an empty seat has none.
            names[i] = canvas.LabelChild("OpponentName" + i, centre + new Vector2(0, 165), new Vector2(300, 60), "", 40,
                Palette.Text);
            names[i].ShrinkToFit = true;
            // Inviting goes through the friends screen, whose rows send the room's code.
            var invite = canvas.ButtonChild("Invite" + i, centre + new Vector2(0, 190), new Vector2(240, 80), "INVITE",
                Palette.Blue, menu.ShowSocialFriends, 34).Node;
            // The invitation button spans 150 to 230 below the seat's centre and the name 135 to
            // 195. They overlap, so a seat should show one of them at a time.
            invites[i] = invite;
        }

        // The searching seats flick through faces until somebody sits down.
        var faces = Enumerable.Range(0, SearchingAnimation.Pictures)
            .Select(i => (Func<Korvella.Engine.Rendering.Texture?>)(() => AssetPictures.TryAvatar(ctx.App, i)))
            .ToList();
        // ToArray runs the lambda once for each seat, right here. Left as a lazy query, it would
        // add new Face nodes every time it was enumerated.
        var slots = progress.Select((p, i) =>
        {
            var face = p.Place("Face", new Vector2(100), new Vector2(130)).AddComponent<Image>();
            // Seats start on faces 0, 1 and 2, so they differ from the first frame; the list needs
            // at least three entries. An entry is a function that may return null, so a picture is
            // looked up when it is asked for.
            face.Texture = faces[i]();
            face.ClipCircle = true;
            return face;
        }).ToArray();
        canvas.AddComponent(new SearchingAnimation { Faces = faces, Slots = slots });

        // Within the panel the texts take 30 to 570 and the COPY button 620 to 860. The code's
        // label starts empty and is handed over as RoomCodeText.
        var code = canvas.Place("RoomID", new Vector2(540, 1450), new Vector2(900, 200));
        code.Shape(ShapeKind.RoundedRectangle, Palette.Panel, 44);
        code.LabelChild("Caption", new Vector2(300, 60), new Vector2(540, 60), "PRIVATE ROOM CODE", 38,
            Palette.Text.WithAlpha(0.75f));
        var codeText = code.LabelChild("Code", new Vector2(300, 135), new Vector2(540, 90), "", 76,
            Palette.Accent, FontWeight.Black);
        code.ButtonChild("Share", new Vector2(740, 100), new Vector2(240, 120), "COPY", Palette.Green,
            control.ShareCode, 44);

        var startPrivate = canvas.ButtonChild("StartPrivate", new Vector2(540, 1650), new Vector2(600, 140),
            "START", Palette.Green, control.StartGamePrivate, 60);
        var leave = canvas.ButtonChild("LeaveRoom", new Vector2(540, 1810), new Vector2(500, 120),
            "LEAVE ROOM", Palette.Red, control.CancelWaitingForPlayer, 48);
        var cancel = canvas.ButtonChild("CancelSearch", new Vector2(540, 1810), new Vector2(500, 120),
            "CANCEL", Palette.Red, control.CancelMatching, 48);
        // One of the two shows at a time; Escape presses whichever it is.
        leave.IsBack = cancel.IsBack = true;

        // The dialog is a child of the waiting canvas, so it can be seen only while that canvas is
        // active.
        var failed = Dialog.BuildParts(canvas, "JoinFailed", "Room closed", "The room is not available any more.",
            new Dialog.Choice("Ok", "OK", Palette.Green, control.CloseJoinFailed, IsBack: true));
        var parts = new WaitingRoomParts
        {
            Canvas = canvas, OpponentSeatFrames = frames, OpponentSearching = progress, OpponentSeats = seats,
            OpponentPictures = images, OpponentNames = names, Title = title.Node, InviteButtons = invites, RoomCode = code, RoomCodeText = codeText,
            StartPrivateButton = startPrivate, LeaveRoomButton = leave.Node, CancelSearchButton = cancel.Node,
            JoinFailedWindow = failed.Window, JoinFailedText = failed.Message,
            PlayerJoinedSound = canvas.AddComponent(new SoundSource { Clip = sounds.PlayerJoined }),
            PlayerLeftSound = canvas.AddComponent(new SoundSource { Clip = sounds.PlayerLeft }),
        };
        // Bound before the controller joins the root, so it already has its nodes when it becomes
        // part of the scene.
        control.Bind(parts);
        // The callback keeps hold of these nodes and moves them for the landscape canvas; on a
        // portrait one ArrangeWaitingRoom returns at once and the positions above stand.
        ctx.OnLayout(layout => ArrangeWaitingRoom(layout, parts, title.Node, mine, myName.Node, versus.Node,
            startPrivate.Node));
        // Placed on the root rather than on the canvas, which is switched off below and would take
        // its components with it.
        root.AddComponent(control);
        setMyData = root.AddComponent(new WaitingRoomHeader { Avatar = myImage, Room = control });
        canvas.SetActive(false);
        return parts;
    }

    /// <summary>
    /// The size is the circle's diameter. Things placed inside a seat count from its top left
    /// corner, so their centre is size / 2: 150 for the player's seat, 125 for an opponent's.
    /// </summary>
    private static Node Seat(Node parent, string name, Vector2 centre, float size)
    {
        var seat = parent.Place(name, centre, new Vector2(size));
        seat.Shape(ShapeKind.Circle, Palette.Panel);
        seat.ShapeChild("Rim", new Vector2(size / 2), new Vector2(size), ShapeKind.Ring, Palette.Accent.WithAlpha(0.7f));
        return seat;
    }

    private static FriendsList BuildFriendsScreen(Node root, MainMenuController menu)
    {
        var screen = root.Place("FriendsScreen", root.Size / 2, root.Size);
        Backdrop.Paint(screen);
        screen.AddComponent(new Button { Interactable = false, BlocksWhenDisabled = true, PressFeedback = false });
        screen.LabelChild("Title", new Vector2(540, 150), new Vector2(900, 110), "Friends", 80, Palette.Text,
            FontWeight.Black).Shadow = new Vector2(0, 5);
        var box = screen.Place("Filter", new Vector2(540, 300), new Vector2(960, 110));
        box.Shape(ShapeKind.RoundedRectangle, Palette.Panel, 30);
        // The hint and the typed text share one rectangle and left alignment, so the text appears
        // where the hint stood. The input field gets both.
        var hint = box.LabelChild("Placeholder", new Vector2(480, 55), new Vector2(900, 90), "Search friends", 42,
            Palette.Text.WithAlpha(0.35f), FontWeight.Regular, TextAlign.Left);
        var view = box.LabelChild("Value", new Vector2(480, 55), new Vector2(900, 90), "", 44, Palette.Text,
            FontWeight.Bold, TextAlign.Left);
        var filter = box.AddComponent(new InputField { TextView = view, Placeholder = hint.Node, CharacterLimit = 30 });
        var list = screen.Place("List", new Vector2(540, 1070), new Vector2(960, 1380));
        // The list covers y 380 to 1760, between the filter, which ends at 355, and CLOSE, which
        // starts at 1770. Clipping keeps rows from running over either.
        list.ClipChildren = true;
        var empty = screen.LabelChild("NoFriends", new Vector2(540, 800), new Vector2(860, 300),
            "No friends yet. Add players you meet at a table from their player card.", 44,
            Palette.Text.WithAlpha(0.6f), FontWeight.Bold);
        empty.Wrap = true;
        // Both clicks start empty because what they need does not exist yet. KEEP gets its
        // listener below, once the window is known, and REMOVE is passed to the friends list as
        // ConfirmButton. Choices are read by index, so REMOVE must stay first and KEEP second.
        var confirm = Dialog.BuildParts(screen, "RemoveFriendDialog", "Remove friend", "",
            new Dialog.Choice("Remove", "REMOVE", Palette.Red, () => { }),
            new Dialog.Choice("Keep", "KEEP", Palette.Green, () => { }, IsBack: true));
        var friends = new FriendsList
        {
            Screen = screen, List = list, Filter = filter, ConfirmDialog = confirm.Window,
            ConfirmText = confirm.Message, ConfirmButton = confirm.Choices[0].Button,
            InviteToRoom = menu.InviteFriend, EmptyNote = empty.Node,
        };
        confirm.Choices[1].Button.AddListener(() => confirm.Window.SetActive(false));
        // Wired after the friends list is made, since the field itself had to exist first to be
        // given to the list.
        filter.AddValueChangedListener(friends.FilterFriends);
        screen.ButtonChild("Close", new Vector2(540, 1830), new Vector2(500, 120), "CLOSE", Palette.PanelLight,
            friends.HideFriends, 48).IsBack = true;
        root.AddComponent(friends);
        screen.SetActive(false);
        return friends;
    }

    private static void BuildInvitation(Node root, WaitingRoomHeader setMyData)
    {
        // The dialog's buttons need the listener and the listener needs the dialog, so the
        // variable is declared first. The lambdas capture the variable, not its null value, and
        // see the component assigned below by the time a button is pressed.
        InvitationDialog? listener = null;
        // Both answers end in HideDialog, with true for accept and false for decline. Going back
        // counts as declining.
        var dialog = Dialog.BuildParts(root, "InvitationDialog", "Invitation", "",
            new Dialog.Choice("Decline", "DECLINE", Palette.Red, () => listener!.HideDialog(false), IsBack: true),
            new Dialog.Choice("Accept", "ACCEPT", Palette.Green, () => listener!.HideDialog(true)));
        var fee = dialog.Card.LabelChild("Fee", new Vector2(440, 400), new Vector2(700, 70), "", 48, Palette.Accent,
            FontWeight.Black);
        listener = root.AddComponent(new InvitationDialog
        {
            Dialog = dialog.Window, Message = dialog.Message, FeeText = fee,
            WaitingRoomHeader = setMyData,
        });
    }
}
