/*
 * Runs the menu in a headless host and checks that the settings window, its sound bar, the stored
 * preferences and the audible state agree with one another. A test calls OpenSettings, which loads
 * the menu scene, taps the settings button and gathers the window's parts by node name; it then
 * taps nodes and reads toggles, icons, preferences or the master volume. Calling OpenSettings a
 * second time plays the part of the player coming back to the menu, so what it shows then has to
 * come from stored options. Those options are stored the other way round from what the switches
 * show: 1 means off and 0 means on.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Game.Audio;
using Korvella.Game.Menu;
using Korvella.Game.Settings;
using Korvella.Game.Ui;

namespace Korvella.Game.Tests.Settings;

/// <summary>The settings window's switches on the menu, its panel, and the sound the menu starts with.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so the new GUID gives each one its own
    /// folder and no stored preference leaks from one case into the next.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public SettingsWindowTests()
    {
        _host = new HeadlessHost(_root);
        GameSetup.Register(_host.App);
    }

    /// <summary>
    /// Pairs a switch's node name with the preference key it writes. The two differ, and the key
    /// must match the stored spelling letter for letter.
    /// </summary>
    public static TheoryData<string, string> Switches => new()
    {
        { "Sounds", "EnableSounds" },
        { "Vibrations", "EnableVibrations" },
        { "FriendsRequests", "EnableFriendsRequestes" },
        { "PrivateRoomRequests", "EnablePrivateRoomRequestes" },
    };

    [Fact]
    public void Fresh_install_shows_every_switch_on_at_full_volume()
    {
        OpenSettings();
        foreach (var name in Switches.Select(row => (string)row[0]))
            Assert.True(Toggle(name).IsOn, name);
        Assert.Equal(1f, _host.App.Audio.MasterVolume);
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_turned_off_is_stored_as_1_and_shows_off_when_the_menu_opens_again(string name, string key)
    {
        OpenSettings();
        _host.Tap(Toggle(name).Node);
        Assert.Equal(1, _host.App.Preferences.GetInt(key));

        OpenSettings();
        Assert.False(Toggle(name).IsOn);
        // The other three must still be on, which would fail if two switches shared a key or one
        // read its neighbour's.
        foreach (var other in Switches.Select(row => (string)row[0]).Where(n => n != name))
            Assert.True(Toggle(other).IsOn, other);
        _host.Tap(Toggle(name).Node);
        Assert.Equal(0, _host.App.Preferences.GetInt(key));
    }

    [Fact]
    public void Sound_off_silences_at_once_and_the_next_menu_starts_at_volume_0()
    {
        OpenSettings();
        _host.Tap(Toggle("Sounds").Node);
        Assert.Equal(0f, _host.App.Audio.MasterVolume);

        // The volume the menu finds is its own doing, not left over.
        _host.App.Audio.MasterVolume = 1;
        // Only the scene is loaded here, with no tap on the settings button, so the volume of 0
        // comes from the menu's start and not from opening the window.
        _host.App.Screens.Load(MenuSceneScreen.Name);
        _host.Step(2);
        Assert.Equal(0f, _host.App.Audio.MasterVolume);

        OpenSettings();
        _host.Tap(Toggle("Sounds").Node);
        Assert.Equal(1f, _host.App.Audio.MasterVolume);
    }

    /// <summary>
    /// The key holds 1 when its button is off, so one tap from the fresh, lit state must store 1.
    /// </summary>
    [Theory]
    [InlineData("Sound", "Mute")]
    [InlineData("Music", "Silent")]
    [InlineData("Vibration", "Vibrate")]
    public void The_sound_buttons_flip_the_same_stored_options_as_the_local_menu(string button, string key)
    {
        var bar = OpenSettings().SoundSwitches;
        var icon = bar.Bar.FindDescendant(button)!.FindDescendant("Icon")!;
        Assert.True(icon.FindDescendant("On")!.ActiveSelf);
        _host.Tap(bar.Bar.FindDescendant(button)!);
        Assert.Equal(1, _host.App.Preferences.GetInt(key));
        Assert.True(icon.FindDescendant("Off")!.ActiveSelf);

        // The next menu's bar starts from what was stored.
        icon = OpenSettings().SoundSwitches.Bar.FindDescendant(button)!.FindDescendant("Icon")!;
        Assert.False(icon.FindDescendant("On")!.ActiveSelf);
        Assert.True(icon.FindDescendant("Off")!.ActiveSelf);
    }

    /// <summary>
    /// Pressing a button while its group is silenced brings the group back with that button on. In
    /// "Music Sounds Sound" music goes off, then everything, then Sound restores the volume and the
    /// effects while music keeps its own off: true, true, false. "Vibrations Vibration Vibration"
    /// ends with the bar's button lit but the turn's switch off, because that switch keeps its own
    /// stored choice.
    /// </summary>
    public static TheoryData<string, bool[]> Presses => new()
    {
        // The presses in the settings window ("Sounds" and "Vibrations" are its switches, "Sound", "Music" and
        // "Vibration" the buttons of its bar), then what the all-sound switch, the effects, music and vibration
        // buttons and the turn's vibration switch show.
        { "Sounds", [false, false, false, true, true] },
        { "Sounds Sound", [true, true, true, true, true] },
        { "Sounds Music", [true, true, true, true, true] },
        { "Sound Sounds", [false, false, false, true, true] },
        { "Sound Sounds Sounds", [true, false, true, true, true] },
        { "Sound Sounds Sound", [true, true, true, true, true] },
        { "Music Sounds Sound", [true, true, false, true, true] },
        { "Vibration", [true, true, true, false, false] },
        { "Vibration Vibrations", [true, true, true, true, true] },
        { "Vibrations Vibration", [true, true, true, false, false] },
        { "Vibrations Vibration Vibration", [true, true, true, true, false] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Every_switch_of_a_sound_shows_what_is_heard_whichever_of_them_was_pressed(string presses,
        bool[] shown)
    {
        var parts = OpenSettings();
        var sounds = SoundHolder.Of(_host.App);
        foreach (var press in presses.Split(' '))
        {
            _host.Tap(press is "Sounds" or "Vibrations" ? Toggle(press).Node
                : parts.SoundSwitches.Bar.FindDescendant(press)!);
            _host.Step();
            // Each switch tells the truth about what plays: the volume, the effects' flag, the stored switches.
            var heard = _host.App.Audio.MasterVolume > 0;
            Assert.Equal(heard, Toggle("Sounds").IsOn);
            // The volume takes part because 0 silences effects and music even when their own
            // options are on: after "Sounds" alone, both buttons must look off.
            Assert.Equal(heard && sounds.SoundOn, Lit(parts, "Sound"));
            Assert.Equal(heard && _host.App.Preferences.GetInt("Silent") == 0, Lit(parts, "Music"));
            Assert.Equal(sounds.VibrationOn, Lit(parts, "Vibration"));
            Assert.Equal(sounds.VibrationOn && _host.App.Preferences.GetInt("EnableVibrations") == 0,
                Toggle("Vibrations").IsOn);
        }

        // The loop only proves that the switches agree with the state after each press; this
        // compares the final state with the row's literal values, so a wrong but consistent state
        // fails too.
        Assert.Equal(shown, Shown(parts));
        // The menu opened again shows the same.
        parts = OpenSettings();
        Assert.Equal(shown, Shown(parts));
    }

    /// <summary>
    /// The order must match the arrays in Presses, since they are compared element by element.
    /// </summary>
    private bool[] Shown(SettingsWindowParts parts) =>
    [
        Toggle("Sounds").IsOn, Lit(parts, "Sound"), Lit(parts, "Music"), Lit(parts, "Vibration"),
        Toggle("Vibrations").IsOn,
    ];

    /// <summary>The bar's button shows its on picture (and not its off one).</summary>
    private static bool Lit(SettingsWindowParts parts, string button)
    {
        var icon = parts.SoundSwitches.Bar.FindDescendant(button)!.FindDescendant("Icon")!;
        var on = icon.FindDescendant("On")!.ActiveSelf;
        // Fails when both pictures show or neither does, so a result of false really means that
        // the off picture is up.
        Assert.NotEqual(on, icon.FindDescendant("Off")!.ActiveSelf);
        return on;
    }

    [Fact]
    public void The_panel_closed_and_opened_again_within_its_delays_still_hides_when_they_run()
    {
        // The rows are gone 0.5 s after the tap on Close, while the window itself is still up.
        // Opening in between brings the rows back but does not cancel the window's pending hide,
        // which has run by 1 s after the tap.
        var parts = OpenSettings();
        _host.Tap(parts.Close.Node);
        Advance(0.5f);
        Assert.False(parts.Panel.Rows[0].ActiveSelf);
        Assert.True(parts.Window.ActiveSelf);
        parts.Open();
        Assert.True(parts.Panel.Rows[0].ActiveSelf);
        Advance(0.5f);
        Assert.False(parts.Window.ActiveSelf);
    }

    private SettingsWindowParts OpenSettings()
    {
        _host.App.Screens.Load(MenuSceneScreen.Name);
        _host.Step(2);
        _host.Tap("SettingsButton");
        Advance(0.5f);
        Assert.True(_host.App.Find(SettingsWindow.Name)!.ActiveInHierarchy);
        return Parts();
    }

    /// <summary>
    /// Rebuilds the parts record from the live scene. Single throws if a component is missing or
    /// there are two of it, and a wrong node name fails at the lookup.
    /// </summary>
    private SettingsWindowParts Parts()
    {
        var window = _host.App.Find(SettingsWindow.Name)!;
        var panel = window.RequireComponent<SettingsPanel>();
        var switches = window.RequireComponent<SettingsWindowController>();
        var server = window.GetComponentsInChildren<ServerSetting>().Single();
        var soundSwitches = window.GetComponentsInChildren<SoundSwitches>().Single();
        Button Find(string name) => window.FindDescendant(name)!.RequireComponent<Button>();
        var bar = new SoundSwitchBarParts(soundSwitches.Node, soundSwitches, Find("Sound"), Find("Music"),
            Find("Vibration"));
        return new SettingsWindowParts(window, panel, switches, bar, server, Find("LogOut"),
            window.FindDescendant("LogOutDialog")!, Find("Close"));
    }

    /// <summary>
    /// Looks the window up on each call, so after a reload it finds the current menu's switch
    /// without needing new parts.
    /// </summary>
    private Toggle Toggle(string name) =>
        _host.App.Find(SettingsWindow.Name)!.FindDescendant(name)!.RequireComponent<Toggle>();

    /// <summary>
    /// Turns seconds into frames at 60 a second and rounds up, so the wait is not cut short: 0.5
    /// gives 30 frames, 0.51 gives 31.
    /// </summary>
    private void Advance(float seconds) => _host.Step((int)MathF.Ceiling(seconds * 60));

    public void Dispose()
    {
        // The host goes first so that it is done with the folder before the delete. An
        // IOException, which includes a folder that does not exist, must not fail a test that has
        // passed.
        _host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
