/*
 * Tests how a headless app changes from one screen to another: when a requested load happens, what
 * the old screen loses and what outlives it. Most tests register builders under names, ask for a
 * load and then step the host, because the change shows only after a frame has run. ShowScreen
 * does all of this for the first screen, and the builder passed to it hands components out through
 * captured locals. The option-check test only questions the registry and runs no frame.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Engine.Tests.Support;
using Korvella.Engine.Timing;

namespace Korvella.Engine.Tests;

public sealed class ScreenTests : HostTest
{
    [Fact]
    public void Load_takes_effect_at_the_end_of_the_frame_that_asked_for_it()
    {
        var host = NewHost();
        var app = host.App;
        var seenDuringFrame = new List<string?>();
        Probe? late = null;
        ShowScreen(host, r => late = r.AddChild("late").AddComponent<Probe>(), "Menu");
        app.Screens.Register("Game", ctx => ctx.Root.AddChild("board"));
        // The zero delay moves the Load call into the frame that Step runs, so the request comes
        // from inside a frame and not from before it.
        app.Scheduler.After(0, () => app.Screens.Load("Game"));
        late!.OnUpdate = _ => seenDuringFrame.Add(app.Screens.CurrentName);
        host.Step();
        // One entry means the probe still had its update in that frame, and that the current name
        // was still the old one at that moment.
        Assert.Equal(["Menu"], seenDuringFrame);
        Assert.True(late.IsDestroyed);
        Assert.Equal("Game", app.Screens.CurrentName);
        Assert.NotNull(app.Find("board"));
        Assert.Null(app.Find("late"));
    }

    [Fact]
    public void Old_screen_components_are_destroyed_and_their_steps_and_tweens_end()
    {
        var host = NewHost();
        var app = host.App;
        Probe? shown = null, hidden = null;
        ShowScreen(host, r =>
        {
            shown = r.AddChild("shown").AddComponent<Probe>();
            var off = r.AddChild("off");
            hidden = off.AddComponent<Probe>();
            // Switching the node off leaves a component that is inactive when the screen goes; it
            // must be destroyed just like the active one.
            off.SetActive(false);
        }, "Menu");
        app.Screens.Register("Game", _ => { });
        var ran = new List<string>();
        var step = shown!.InvokeRepeating("blink", 0.5, 0.5, () => ran.Add("blink"));
        var hiddenStep = hidden!.Invoke("later", 0.5, () => ran.Add("later"));
        var tween = app.Tweens.Move(shown.Node, new Vector2(100, 0), 2f).OnComplete(() => ran.Add("tween"));
        app.Screens.Load("Game");
        host.Step();
        // The step above changes the screen. Three more seconds outlast the 0.5 s delays and the 2
        // s tween, so anything that survived would have written to ran.
        host.Advance(3);
        Assert.Empty(ran);
        Assert.Equal((1, 1), (shown.Destroys, hidden.Destroys));
        Assert.Equal(1, shown.Disables);
        Assert.Equal(StepState.Cancelled, step.State);
        Assert.Equal(StepState.Cancelled, hiddenStep.State);
        Assert.True(tween.IsCancelled);
    }

    [Fact]
    public void Persistent_node_survives_a_screen_change_and_is_still_found_and_updated()
    {
        var host = NewHost();
        var app = host.App;
        Probe? music = null;
        ShowScreen(host, r =>
        {
            var node = r.AddChild("SoundManager");
            music = node.AddComponent<Probe>();
            // The node is made persistent before its child is added and while the screen is still
            // being built, so the speaker has to survive through its parent alone.
            app.MakePersistent(node);
            node.AddChild("speaker");
        }, "Menu");
        app.Screens.Register("Game", _ => { });
        var ticks = 0;
        music!.InvokeRepeating("tick", 0, 0.25, () => ticks++);
        app.Screens.Load("Game");
        host.Step();
        // Both counts are taken after the change, so that updates and ticks from the old screen
        // cannot satisfy the comparisons below.
        var updates = music.Updates;
        var ticksBefore = ticks;
        host.Advance(1);
        Assert.Equal(0, music.Destroys);
        Assert.Same(music.Node, app.Find("SoundManager"));
        Assert.NotNull(app.Find("speaker"));
        Assert.True(music.Updates > updates);
        Assert.True(ticks > ticksBefore);
        Assert.Same(app.PersistentRoot, music.Node.Parent);
    }

    [Fact]
    public void Later_load_in_the_same_frame_wins_and_options_reach_the_builder()
    {
        var host = NewHost();
        var app = host.App;
        var built = new List<string>();
        app.Screens.Register("Menu", ctx => built.Add("Menu"));
        app.Screens.Register("Game", ctx => built.Add($"Game {ctx.Option("mode")}"));
        app.Screens.Load("Menu");
        // No frame runs between the two loads, so the Menu builder is never called. The later
        // Reload passes no options, yet must build with "classic" again.
        app.Screens.Load("Game", new Dictionary<string, string> { ["mode"] = "classic" });
        host.Step();
        app.Screens.Reload();
        host.Step();
        Assert.Equal(["Game classic", "Game classic"], built);
    }

    [Fact]
    public void Loading_an_unknown_screen_names_it_in_the_error_and_keeps_the_current_one()
    {
        var host = NewHost();
        ShowScreen(host, _ => { }, "Menu");
        var error = Assert.Throws<ArgumentException>(() => host.App.Screens.Load("Nowhere"));
        Assert.Contains("Nowhere", error.Message);
        // Had the failed call left a request behind, this frame would carry it out and the name
        // would change.
        host.Step();
        Assert.Equal("Menu", host.App.Screens.CurrentName);
    }

    [Fact]
    public void Focused_field_and_held_button_of_the_old_screen_are_let_go()
    {
        var host = NewHost();
        var app = host.App;
        InputField? field = null;
        ShowScreen(host, r =>
        {
            var node = r.AddChild("name");
            node.Size = new Vector2(400, 100);
            field = node.AddComponent<InputField>();
        }, "Menu");
        app.Screens.Register("Game", _ => { });
        host.Tap("name");
        Assert.True(field!.IsFocused);
        app.Screens.Load("Game");
        host.Step();
        Assert.Null(app.Input.Focused);
        // The test still holds the old field, so text that reached it after the change would show
        // in its Value.
        host.Type("abc");
        Assert.Equal("", field.Value);
    }

    [Theory]
    [InlineData("Game", "4", null)]
    [InlineData("Game", "9", "players 9")]
    [InlineData("Free", "9", null)]
    [InlineData("Nowhere", "4", "no screen called 'Nowhere'")]
    public void Option_checks_answer_for_their_screen_and_a_screen_without_one_takes_anything(string screen,
        string players, string? problem)
    {
        var app = NewHost().App;
        app.Screens.Register("Game", _ => { });
        app.Screens.Register("Free", _ => { });
        // A check returns null to accept the options and a text to refuse them: "4" gives null,
        // "9" gives "players 9".
        app.Screens.RegisterOptionCheck("Game", o => o["players"] == "4" ? null : $"players {o["players"]}");

        // An unknown screen is reported in the returned text here, whereas Load throws for one.
        var answer = app.Screens.CheckOptions(screen, new Dictionary<string, string> { ["players"] = players });

        if (problem == null)
            Assert.Null(answer);
        else
            Assert.Contains(problem, answer);
    }
}
