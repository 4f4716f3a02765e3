/*
 * Builds the settings card in code and wires its controls to the components that do the work.
 * Build lays out the areas with Section, the toggles with Switch and the server form with
 * ServerPart, then adds the animator, the SettingsPanel that opens and closes the window, the
 * SettingsWindowController that ties the toggles to the stored options, and the log-out dialog.
 * The class keeps no state: what a caller needs later comes back in a SettingsWindowParts. Steps
 * in Build are ordered by need, since buttons get their listeners only once the panel and the
 * dialog exist.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Ui;

namespace Korvella.Game.Settings;

/// <summary>
/// The settings window: the sound, music and vibration buttons, the four switches (sound, vibration on
/// the own turn, friend requests, private-room invitations), the game server, and log out. Built hidden;
/// <see cref="SettingsWindowParts.Open"/> shows it.
/// </summary>
public static class SettingsWindow
{
    public const string Name = "SettingsWindow";
    /// <summary>
    /// Replaces LogOutText when the stored login type is AccountService.Guest; the choice is made
    /// at each press of LOG OUT, not when the window is built.
    /// </summary>
    public const string GuestLogOutText =
        "A guest account lives on this device only: once you log out it cannot be opened again.";
    public const string LogOutText = "You can log in again with your account at any time.";

    /// <summary>The line at the foot of the settings naming the release.</summary>
    public static string AboutLine => $"Korvella {BuildSettings.ReleaseVersion}";

    /// <summary>
    /// The sections sit at fixed positions down to 990 + 520 = 1510, while the bottom buttons hang
    /// from CardHeight, with their top edge at 1710 - 110 - 65 = 1535. A card lower than 1685 would
    /// push them onto the server section.
    /// </summary>
    private const float CardWidth = 960;
    private const float CardHeight = 1710;

    /// <param name="parent">the node to build in (the screen's root, 1080 × 1920)</param>
    /// <param name="logOut">what LOG OUT does once confirmed; the session's log-out when not given</param>
    /// <param name="mainMenu">the menu's main panel, shown again when the window has closed</param>
    public static SettingsWindowParts Build(Node parent, Action? logOut = null, Node? mainMenu = null)
    {
        // A parent that has no App yet falls back to the current one; the log-out handlers below
        // hold on to this reference.
        var app = parent.App ?? Korvella.Engine.App.RequireCurrent;
        var size = parent.Size;
        var cardSize = new Vector2(CardWidth, CardHeight);
        var (window, card) = Dialog.Window(parent, Name, "Settings", cardSize, shade: 0.78f);

        // Sections stack with gaps of 30: this one ends at 170 + 300 = 470, the next runs from 500
        // to 960 and the last starts at 990. Making one taller means moving those below it by
        // hand.
        var sound = Section(card, "SoundSection", 170, 300, "SOUND");
        // The section is 900 wide, so the first disc is centred at 450 - 270 = 180, and steps of
        // 270 give 450 and 720: a row of three about the middle.
        var soundSwitches = SoundSwitchBar.Build(sound, new SoundSwitchBarLayout(FirstX: sound.Size.X / 2 - 270,
            Spacing: 270, Y: 140, Disc: 150, Shadow: true, CaptionY: 250));

        var switches = Section(card, "SwitchSection", 500, 460, "OPTIONS");
        // Attach no listeners to these toggles here: the controller's Start removes all of a
        // toggle's listeners before it adds the one that stores the option.
        var controller = new SettingsWindowController
        {
            Sounds = Switch(switches, 0, "Sounds", "All sound"),
            Vibrations = Switch(switches, 1, "Vibrations", "Vibrate on my turn"),
            FriendsRequests = Switch(switches, 2, "FriendsRequests", "Friend requests in a match"),
            PrivateRoomRequests = Switch(switches, 3, "PrivateRoomRequests", "Private room invitations"),
        };

        var serverPart = Section(card, "ServerSection", 990, 520, "GAME SERVER");
        var server = ServerPart(serverPart);

        var account = card.Place("AccountSection", new Vector2(CardWidth / 2, CardHeight - 110),
            new Vector2(CardWidth - 60, 150));
        // Both bottom buttons are made without a handler, because the panel and the dialog they
        // act on do not exist yet; AddListener supplies the handlers further down.
        var logOutButton = card.ButtonChild("LogOut", new Vector2(CardWidth / 2 - 225, CardHeight - 110),
            new Vector2(410, 130), "LOG OUT", Palette.Red, null, 52);
        var close = card.ButtonChild("Close", new Vector2(CardWidth / 2 + 225, CardHeight - 110),
            new Vector2(410, 130), "CLOSE", Palette.PanelLight, null, 52);
        // The about line: which release this is, as the version flag and the crash log name it.
        card.LabelChild("About", new Vector2(CardWidth / 2, CardHeight - 22), new Vector2(CardWidth - 80, 36),
            AboutLine, 28, Palette.Text.WithAlpha(0.45f), FontWeight.Regular);

        var inAnimation = new AnimationClip("In").Scale(0, 0.88f).Alpha(0, 0).Alpha(0.15f, 1)
            .Scale(0.22f, 1.03f, Ease.OutCubic).Scale(0.32f, 1f, Ease.InOutSine);
        // Lasts 0.3 s, which must stay below the 0.4 s after which SettingsPanel hides the rows,
        // or they would vanish while the card is still fading.
        var outAnimation = new AnimationClip("Out").Scale(0, 1f).Alpha(0, 1).Scale(0.3f, 0.9f, Ease.InCubic)
            .Alpha(0.3f, 0, Ease.InCubic);
        // The panel only sets the open parameter; these two rules turn true into the In clip and
        // false into the Out clip, so both sides must use the same constant.
        var animator = card.AddComponent<Animator>().AddClip(inAnimation).AddClip(outAnimation)
            .OnBool(SettingsPanel.OpenParameter, true, "In").OnBool(SettingsPanel.OpenParameter, false, "Out");

        var panel = window.AddComponent(new SettingsPanel
            { Card = animator, MainMenu = mainMenu, Window = window, Rows = [sound, switches, serverPart, account] });
        window.AddComponent(controller);
        close.AddListener(panel.Settings_Close);
        var click = window.AddComponent<ClickSound>();
        close.AddListener(click.PlayonClick);
        logOutButton.AddListener(click.PlayonClick);

        // Declared ahead of the dialog because the dialog's own choices must hide it. They read
        // the variable when pressed, by which time it has been assigned below.
        Node? confirm = null;
        var confirmParts = Dialog.BuildParts(window, "LogOutDialog", "Log out?", LogOutText,
            new Dialog.Choice("Stay", "STAY", Palette.Green, () => confirm!.SetActive(false), IsBack: true),
            new Dialog.Choice("ConfirmLogOut", "LOG OUT", Palette.Red, () =>
            {
                confirm!.SetActive(false);
                // A given logOut replaces the session's log-out rather than adding to it. Without
                // one, and with no accounts service in the app, the press only closes the dialog.
                if (logOut != null)
                    logOut();
                else
                    IAccounts.Of(app)?.LogOut();
            }));
        confirm = confirmParts.Window;
        var confirmText = confirmParts.Message;
        logOutButton.AddListener(() =>
        {
            // Read at each press, since the player may have changed from a guest to another login
            // after the window was built.
            var guest = app.Preferences.Get(DeviceOptions.LoggedType) == AccountService.Guest;
            confirmText.Content = guest ? GuestLogOutText : LogOutText;
            confirm.SetActive(true);
            confirm.BringToFront();
        });

        // Hidden only after everything is in place; Settings_Open switches the window on again.
        window.SetActive(false);
        return new SettingsWindowParts(window, panel, controller, soundSwitches, server, logOutButton, confirm,
            close);
    }

    /// <summary>A gear drawn from shapes, for the button that opens this window.</summary>
    public static Node GearIcon(Node parent, float size, Color colour, Color hole)
    {
        var icon = parent.Place("Gear", parent.Size / 2, new Vector2(size));
        // Four bars across the wheel make its eight teeth.
        for (var i = 0; i < 4; i++)
        {
            var tooth = icon.ShapeChild("Tooth", new Vector2(size / 2), new Vector2(size * 0.24f, size),
                ShapeKind.RoundedRectangle, colour, size * 0.05f);
            tooth.Rotation = i * 45f;
        }

        // Painted over the bars, so only their ends show: at size 100 the bars are 100 long and
        // the wheel is 70 across, which leaves teeth of 15. The hole is a painted disc too, so its
        // colour has to match whatever lies behind the icon.
        icon.ShapeChild("Wheel", new Vector2(size / 2), new Vector2(size * 0.7f), ShapeKind.Circle, colour);
        icon.ShapeChild("Hole", new Vector2(size / 2), new Vector2(size * 0.32f), ShapeKind.Circle, hole);
        return icon;
    }

    /// <summary>A titled, rounded area of the card from <paramref name="top"/> down.</summary>
    private static Node Section(Node card, string name, float top, float height, string caption)
    {
        // Place takes a centre, hence half the height is added: top 170 and height 300 give 320.
        var section = card.Place(name, new Vector2(CardWidth / 2, top + height / 2),
            new Vector2(CardWidth - 60, height));
        // The well leaves the first 50 units to the caption: at height 300 its centre is 175 and
        // its height 250, so it covers 50 to 300.
        section.ShapeChild("Well", new Vector2(section.Size.X / 2, (height + 50) / 2), new Vector2(section.Size.X,
            height - 50), ShapeKind.RoundedRectangle, Palette.BackgroundBottom.WithAlpha(0.45f), 36);
        section.LabelChild("Caption", new Vector2(section.Size.X / 2, 22), new Vector2(section.Size.X - 40, 44),
            caption, 34, Palette.Accent, FontWeight.Black, TextAlign.Left);
        return section;
    }

    /// <summary>One switch row: the label on the left, an on/off switch on the right.</summary>
    private static Toggle Switch(Node section, int row, string name, string caption)
    {
        // Rows 0 to 3 land at 110, 210, 310 and 410; a fifth would be centred at 510, outside the
        // section's 460.
        var y = 110 + row * 100;
        section.LabelChild(name + "Label", new Vector2(330, y), new Vector2(560, 80), caption, 42, Palette.Text,
            FontWeight.Bold, TextAlign.Left).ShrinkToFit = true;
        var track = new Vector2(170, 84);
        var node = section.Place(name, new Vector2(section.Size.X - 130, y), track);
        node.ShapeChild("Track", track / 2, track, ShapeKind.RoundedRectangle, Palette.TextDark.WithAlpha(0.75f), 42);
        // The knob's centre is 42 from the left, half the track's height, so it shares its centre
        // with the rounded end; the on picture mirrors it at 170 - 42 = 128.
        node.ShapeChild("Knob", new Vector2(42, 42), new Vector2(66), ShapeKind.Circle, Color.White.WithAlpha(0.55f));
        var on = node.Place("On", track / 2, track);
        on.ShapeChild("Track", track / 2, track, ShapeKind.RoundedRectangle, Palette.Green, 42);
        on.ShapeChild("Knob", new Vector2(track.X - 42, 42), new Vector2(66), ShapeKind.Circle, Color.White);
        var toggle = node.AddComponent(new Toggle { Graphic = on });
        // Only a starting look, set without raising listeners; the controller's Show replaces it
        // with the stored state.
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    private static ServerSetting ServerPart(Node section)
    {
        var width = section.Size.X;
        var inUse = section.LabelChild("InUse", new Vector2(width / 2, 100), new Vector2(width - 80, 60), "", 36,
            Palette.Text.WithAlpha(0.85f), FontWeight.Bold, TextAlign.Left);
        inUse.ShrinkToFit = true;
        var box = section.Place("Address", new Vector2(width / 2, 195), new Vector2(width - 80, 100));
        box.Shape(ShapeKind.RoundedRectangle, Palette.BackgroundBottom.WithAlpha(0.9f), 26);
        var fieldSize = new Vector2(width - 130, 80);
        var hint = box.LabelChild("Placeholder", box.Size / 2, fieldSize,
            "another server, e.g. " + ServerAddress.Example, 38, Palette.Text.WithAlpha(0.35f), FontWeight.Regular,
            TextAlign.Left);
        hint.ShrinkToFit = true;
        var view = box.LabelChild("Value", box.Size / 2, fieldSize, "", 40, Palette.Text, FontWeight.Bold,
            TextAlign.Left);
        view.ShrinkToFit = true;
        var field = box.AddComponent(new InputField
            { TextView = view, Placeholder = hint.Node, CharacterLimit = ServerAddress.MaxLength });
        var status = section.LabelChild("Status", new Vector2(width / 2, 295), new Vector2(width - 80, 90), "", 32,
            ServerSetting.Good, FontWeight.Bold, TextAlign.Left);
        status.Wrap = true;
        status.Node.SetActive(false);
        // The button needs the controller and the controller needs the button, so the handler
        // reads this variable when pressed, after it has been filled in. The built-in button comes
        // later and can take its method directly.
        ServerSetting? controller = null;
        var use = section.ButtonChild("UseServer", new Vector2(width / 2 - 215, 410), new Vector2(400, 110),
            "USE THIS SERVER", Palette.Blue, () => controller!.Apply(), 40, shrinkToFit: true);
        controller = new ServerSetting { InUse = inUse, Address = field, Status = status, UseButton = use };
        section.ButtonChild("BuiltInServer", new Vector2(width / 2 + 215, 410), new Vector2(400, 110),
            "BUILT-IN SERVER", Palette.PanelLight, controller.UseBuiltIn, 40, shrinkToFit: true);
        // Submitting the field takes the same path as pressing USE THIS SERVER.
        field.AddSubmitListener(_ => controller.Apply());
        return section.AddComponent(controller);
    }
}
