/*
 * Builds the main menu as a node tree under the screen's root. Build reads the player's name,
 * coins and avatar once from GameManager, lays out a header and a column of buttons, and wires the
 * buttons to one MenuSceneController, whose fields it fills as the matching controls come into
 * being. BuildProfileAndSettings then turns the avatar and a gear into buttons for their windows
 * and may open one of them by itself when a LoginStart asks for it.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Match;
using Korvella.Game.Screens.Widgets;
using Korvella.Game.Session;
using Korvella.Rules;

namespace Korvella.Game.Screens.MenuScene;

/// <summary>
/// "MenuScene" as it stands until the main menu is built: the player's name and coins, a public
/// two-player table, a private room (create, or join by code), the friends screen, a table against the
/// computer and the log-out.
/// </summary>
public static partial class MenuSceneScreen
{
    public const string Name = LoginScreens.MenuScene;

    /// <summary>The fee of the stand-in's tables: the first of the fee stepper.</summary>
    public static int Fee => StaticStrings.bidValues[0];

    public static void Register(Korvella.Engine.App app) => app.Screens.Register(Name, Build);

    public static void Build(ScreenContext ctx)
    {
        var app = ctx.App;
        var root = ctx.Root;
        app.TargetFrameRate = 60;
        var gm = GameManager.Instance;
        var session = PlayFabManager.Of(app);
        Backdrop.Paint(root);

        var header = root.Place("Header", new Vector2(540, 170), new Vector2(1000, 220));
        header.Shape(ShapeKind.RoundedRectangle, Palette.Panel, 50);
        var avatar = header.Place("Avatar", new Vector2(120, 110), new Vector2(170));
        avatar.Shape(ShapeKind.Circle, Palette.PanelLight);
        var picture = avatar.Place("Picture", new Vector2(85), new Vector2(150)).AddComponent<Image>();
        picture.Texture = gm.avatarMy;
        // With no avatar loaded the picture node is switched off, which leaves the plain circle
        // behind it showing.
        picture.Node.SetActive(gm.avatarMy != null);
        var playerName = header.LabelChild("PlayerName", new Vector2(520, 75), new Vector2(620, 80), gm.nameMy ?? "",
            58, Palette.Text, FontWeight.Black, TextAlign.Left);
        playerName.ShrinkToFit = true;
        header.LabelChild("Coins", new Vector2(520, 155), new Vector2(620, 70),
            PlayerStats.Coins(gm.myPlayerData.GetCoins()) + " coins", 46, Palette.Accent, FontWeight.Bold,
            TextAlign.Left);

        // The SHOP button is made before the window it opens, so its handler captures this
        // variable and reads it at the click; until the last line of Build assigns it, a click
        // does nothing.
        ShopParts? shop = null;
        header.ButtonChild("Shop", new Vector2(720, 110), new Vector2(200, 100), "SHOP", Palette.Green,
            () => shop?.Open(), 44);

        // The session may be null, in which case LogOut does nothing. The controller's roomCode
        // and notEnoughCoins are still empty here and are set further down.
        var menu = new MenuSceneController { session = session };
        root.AddComponent(menu);
        // Centre of the next row. Add moves it on by 200 after each 160-high button, leaving a gap
        // of 40: the first rows sit at 470 and 670, the room code at 870.
        var y = 470f;
        Button Add(string name, string caption, Color colour, Action onClick)
        {
            var button = root.ButtonChild(name, new Vector2(540, y), new Vector2(820, 160), caption, colour, onClick,
                54, shrinkToFit: true);
            y += 200;
            return button;
        }

        Add("PublicTable", "PUBLIC TABLE - 2 PLAYERS", Palette.Green, menu.PlayPublicTable);
        Add("CreatePrivate", "CREATE PRIVATE ROOM", Palette.Blue, menu.CreatePrivateRoom);
        var codeBox = root.Place("RoomCode", new Vector2(330, y), new Vector2(400, 140));
        codeBox.Shape(ShapeKind.RoundedRectangle, Palette.BackgroundBottom.WithAlpha(0.85f), 30);
        var hint = codeBox.LabelChild("Placeholder", new Vector2(200, 70), new Vector2(360, 120), "8-digit code", 44,
            Palette.Text.WithAlpha(0.35f), FontWeight.Regular);
        var view = codeBox.LabelChild("Value", new Vector2(200, 70), new Vector2(360, 120), "", 56, Palette.Text,
            FontWeight.Black);
        menu.roomCode = codeBox.AddComponent(new InputField { TextView = view, Placeholder = hint.Node,
            CharacterLimit = 8, CharacterFilter = char.IsAsciiDigit });
        root.ButtonChild("JoinPrivate", new Vector2(760, y), new Vector2(380, 140), "JOIN", Palette.Blue,
            menu.JoinPrivateRoom, 54);
        // The room-code row is placed by hand, not through Add, so the step must be made here;
        // without it FRIENDS would land on the same row at 870.
        y += 200;
        Add("Friends", "FRIENDS", Palette.PanelLight, menu.OpenFriends);
        Add("Computer", "PLAY VS COMPUTER", Palette.Yellow.Lerp(Palette.Red, 0.4f), menu.PlayComputer);
        Add("LocalGame", "LOCAL GAME", Palette.PanelLight, () => app.Screens.Load(Local.LocalScreens.Menu));
        Add("LogOut", "LOG OUT", Palette.Red, menu.LogOut);

        BuildProfileAndSettings(root, header, avatar, playerName, picture);
        // The OK handler looks up the field when clicked, by which time this assignment is done,
        // so the null-forgiving mark holds. PlayComputer shows this dialog when the balance is
        // below Fee.
        menu.notEnoughCoins = Dialog.Build(root, "NotEnoughCoins", "Not enough coins",
            "You need more coins for this table.",
            new Dialog.Choice("Ok", "OK", Palette.Green, () => menu.notEnoughCoins!.SetActive(false), IsBack: true));
        BuildOnlineParts(ctx, menu);
        shop = ShopWindow.Build(root);
    }

    /// <summary>
    /// The avatar opens the profile editor, the gear the settings window; the menu's sound follows the settings.
    /// </summary>
    private static void BuildProfileAndSettings(Node root, Node header, Node avatar, Text playerName, Image picture)
    {
        var app = root.App!;
        Menus.SettingsWindowController.ApplyStoredVolume(app);
        Menus.MusicSingleton.Place(root, GameServices.Of(app).Sounds.Music);
        var profile = EditProfileWindow.Build(root, playerName, picture);
        var settings = SettingsWindow.Build(root);
        var edit = avatar.AddComponent<Button>();
        edit.AddListener(profile.Controller.Open);
        // From here on the node no longer answers to "Avatar", the name Build gave it.
        avatar.Name = "ProfileButton";
        var badge = avatar.Place("Edit", new Vector2(85, 160), new Vector2(120, 44));
        badge.Shape(ShapeKind.RoundedRectangle, Palette.Accent, 22);
        badge.Label("EDIT", 28, Palette.TextDark, FontWeight.Black);
        var gear = header.Place("SettingsButton", new Vector2(905, 110), new Vector2(130));
        gear.ShapeChild("Disc", new Vector2(65), new Vector2(130), ShapeKind.Circle, Palette.PanelLight);
        SettingsWindow.GearIcon(gear, 84, Palette.Text, Palette.PanelLight);
        gear.AddComponent<Button>().AddListener(settings.Open);
        // Only "profile" and "settings" are taken here; without a LoginStart, or with another
        // choice such as "friends", nothing is opened and MenuChoice keeps its value.
        if (app.FindSingle<LoginStart>() is { MenuChoice: "profile" or "settings" } start)
        {
            Action open = start.MenuChoice == "profile" ? profile.Controller.Open : settings.Open;
            // The window was picked on the line before, so the choice can be cleared now;
            // otherwise the next menu built would open it again.
            start.MenuChoice = null;
            app.Scheduler.After(0.3, open, "OpenOnStart", root);
        }
    }

    /// <summary>The waiting screen, the friends screen and the invitation dialog, when the app is online.</summary>
    static partial void BuildOnlineParts(ScreenContext ctx, MenuSceneController menu);
}
