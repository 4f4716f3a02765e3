/*
 * Drives the local menu in a headless host: the sound, music and vibration switches, the way to
 * the board and back, and the quit prompt. The constructor registers the game, loads the menu and
 * steps two frames, so each test starts on a menu that is ready for taps. Switches are checked in
 * three places: the stored preference, the picture on the button and the flags of the current
 * SoundHolder. One test builds a second host of its own, because it needs a different set of
 * registered screens.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Input;
using Korvella.Game.Audio;
using Korvella.Game.Local;

namespace Korvella.Game.Tests.Local;

public sealed class LocalMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each gets its own folder and starts
    /// without stored preferences.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public LocalMenuTests()
    {
        _host = new HeadlessHost(_root);
        // Screens must be registered before one can be loaded by name.
        GameSetup.Register(_host.App);
        _host.App.Screens.Load(LocalScreens.Menu);
        _host.Step(2);
    }

    /// <summary>
    /// Asks for the current holder on each use, inside the app, so a test does not hold on to an
    /// old one.
    /// </summary>
    private SoundHolder Control => _host.App.Run(() => SoundHolder.Current!);

    private bool Shown(string name) => _host.App.Find(name)!.ActiveSelf;

    [Fact]
    public void Fresh_install_plays_sound_and_vibrates_and_every_switch_shows_on()
    {
        var control = Control;
        Assert.True(control.SoundOn);
        Assert.True(control.VibrationOn);
        Assert.True(control.Music!.IsPlaying);
        foreach (var button in new[] { "Sound", "Music", "Vibration" })
        {
            var icon = _host.App.Find(button)!.FindDescendant("Icon")!;
            Assert.True(icon.FindDescendant("On")!.ActiveSelf, button);
            Assert.False(icon.FindDescendant("Off")!.ActiveSelf, button);
        }
    }

    [Theory]
    [InlineData("Sound", "Mute")]
    [InlineData("Music", "Silent")]
    [InlineData("Vibration", "Vibrate")]
    public void Each_switch_flips_its_stored_option_and_its_picture_both_ways(string button, string key)
    {
        var icon = _host.App.Find(button)!.FindDescendant("Icon")!;
        _host.Tap(button);
        // The stored values are inverted: 1 means switched off and 0 switched on, which fits the
        // keys' names Mute and Silent but not Vibrate.
        Assert.Equal(1, _host.App.Preferences.GetInt(key));
        Assert.True(icon.FindDescendant("Off")!.ActiveSelf);
        _host.Tap(button);
        Assert.Equal(0, _host.App.Preferences.GetInt(key));
        Assert.True(icon.FindDescendant("On")!.ActiveSelf);
    }

    [Fact]
    public void Switches_set_the_runtime_flags_that_the_board_reads()
    {
        _host.Tap("Sound");
        Assert.False(Control.SoundOn);
        _host.Tap("Vibration");
        Assert.False(Control.VibrationOn);
        _host.Tap("Vibration");
        Assert.True(Control.VibrationOn);
        Assert.True(_host.App.IsShaking, "turning vibration back on vibrates once");
        _host.Tap("Music");
        // Switching music off is checked by its volume, not by whether it is playing.
        Assert.Equal(0f, Control.Music!.Volume);
    }

    [Fact]
    public void Three_players_again_after_the_game_and_two_after_going_back()
    {
        _host.Tap("ThreePlayers");
        _host.Step(2);
        Assert.Equal(LocalScreens.Board, _host.App.Screens.CurrentName);
        var game = _host.App.Find("GameController")!.RequireComponent<LocalGameController>();
        Assert.Equal(3, game.Players);

        _host.App.Run(game.YesGameCompleted);
        _host.Step(2);
        // Looked up again, so that the checks read the controller of the board now loaded and not
        // the one from before the restart.
        game = _host.App.Find("GameController")!.RequireComponent<LocalGameController>();
        Assert.Equal(3, game.Players);
        Assert.Equal("YELLOW", game.PlayerTurn);

        _host.App.Run(game.NoGameCompleted);
        _host.Step(2);
        Assert.Equal(LocalScreens.Menu, _host.App.Screens.CurrentName);
        _host.Tap("TwoPlayers");
        _host.Step(2);
        Assert.Equal(2, _host.App.Find("GameController")!.RequireComponent<LocalGameController>().Players);
        // The holder lives under the persistent root and outlasts screen changes; loading menu and
        // board several times must not leave a second one.
        Assert.Single(_host.App.PersistentRoot.Children, n => n.Name == SoundHolder.NodeName);
    }

    [Fact]
    public void Quit_prompt_quits_only_through_its_confirming_button()
    {
        _host.PressKey(Key.Escape);
        Assert.True(Shown(LocalScreens.QuitPrompt));
        // The button is searched for within the prompt, so a node of the same name elsewhere
        // cannot be tapped instead.
        _host.Tap(_host.App.Find(LocalScreens.QuitPrompt)!.FindDescendant("No")!);
        Assert.False(Shown(LocalScreens.QuitPrompt));
        Assert.False(_host.App.QuitRequested);

        _host.PressKey(Key.Escape);
        Assert.True(Shown(LocalScreens.QuitPrompt));
        _host.Tap(_host.App.Find(LocalScreens.QuitPrompt)!.FindDescendant("Yes")!);
        Assert.True(_host.App.QuitRequested);
    }

    [Theory]
    [InlineData(false, "QUIT", LocalScreens.Menu)]
    [InlineData(true, "BACK", LocalScreens.MainMenu)]
    public void Way_out_button_is_labelled_for_what_it_does(bool mainMenuBuilt, string caption, string screenAfter)
    {
        // Its folder lies inside the test's own, so Dispose removes it too.
        using var host = new HeadlessHost(Path.Combine(_root, "way-out"));
        if (mainMenuBuilt)
        {
            GameSetup.Register(host.App);
        }
        else
        {
            // A build with the local game only.
            GameServices.Of(host.App);
            // Only the menu is registered, so there is no main menu to go back to and the button
            // has to offer quitting.
            host.App.Screens.Register(LocalScreens.Menu, LocalMenuScreen.Build);
        }

        host.App.Screens.Load(LocalScreens.Menu);
        host.Step(2);
        var back = host.App.Find("Back")!;
        Assert.Equal(caption, back.FindDescendant("Caption")!.RequireComponent<Text>().Content);
        host.Tap(back);
        host.Step(2);
        Assert.Equal(screenAfter, host.App.Screens.CurrentName);
        // Without a main menu the screen stays and the prompt opens. With one, the prompt may not
        // exist on the new screen; the null then compares as false, which is what is expected.
        Assert.Equal(!mainMenuBuilt, host.App.Find(LocalScreens.QuitPrompt)?.ActiveSelf == true);
    }

    public void Dispose()
    {
        // The host goes first, since files it still holds open could stop the folder from being
        // deleted. An IOException while deleting is swallowed, so a leftover folder does not fail
        // a test.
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
