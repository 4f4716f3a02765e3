/*
 * Checks that several apps in one process keep their state apart. Each test makes hosts with
 * NewHost, changes something through one app and looks at it through another: app-local values,
 * singles, preferences, random sources, and scheduled work. Much of this hangs on App.Current,
 * which is set while an app's Run or frame is executing and is null outside.
 */
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

public sealed class AppIsolationTests : HostTest
{
    private static readonly AppLocal<int> Score = new(0);
    /// <summary>
    /// The static field is shared by the apps, but the factory gives each its own list; a single
    /// list as the starting value would mix their seats.
    /// </summary>
    private static readonly AppLocal<List<string>> Seats = new(() => []);

    private sealed class GameState
    {
        public int Turn { get; set; }
    }

    [Fact]
    public void App_local_values_belong_to_the_app_that_runs()
    {
        var a = NewHost("a");
        var b = NewHost("b");
        a.App.Run(() =>
        {
            Score.Value = 5;
            Seats.Value.Add("red");
        });
        b.App.Run(() => Seats.Value.Add("blue"));
        Assert.Equal(5, a.App.Run(() => Score.Value));
        Assert.Equal(0, b.App.Run(() => Score.Value));
        Assert.Equal(["red"], a.App.Run(() => Seats.Value));
        Assert.Equal(["blue"], b.App.Run(() => Seats.Value));
    }

    [Fact]
    public void App_local_read_outside_any_app_is_a_clear_error()
    {
        // The test body itself runs in no app, so there is no owner to look the value up for.
        var error = Assert.Throws<InvalidOperationException>(() => Score.Value);
        Assert.Contains("App.Current", error.Message);
    }

    [Fact]
    public void Current_app_is_the_one_whose_frame_runs_and_none_outside_frames()
    {
        var a = NewHost("a");
        var b = NewHost("b");
        var seen = new List<App?>();
        // Post only queues the action; it runs in that app's own Step, which is why a comes before
        // b in the list.
        a.App.Post(() => seen.Add(App.Current));
        b.App.Post(() => seen.Add(App.Current));
        a.Step();
        b.Step();
        Assert.Equal([a.App, b.App], seen);
        Assert.Null(App.Current);
    }

    [Fact]
    public void Single_is_one_instance_per_app_and_never_shared()
    {
        var a = NewHost("a");
        var b = NewHost("b");
        a.App.Single<GameState>().Turn = 3;
        Assert.Same(a.App.Single<GameState>(), a.App.Single<GameState>());
        Assert.NotSame(a.App.Single<GameState>(), b.App.Single<GameState>());
        Assert.Equal(0, b.App.Single<GameState>().Turn);
        a.App.SetSingle<GameState>(null);
        // FindSingle looks without creating, so it shows the removal, where Single would make a
        // new instance. App b has one because Single was called on it above.
        Assert.Null(a.App.FindSingle<GameState>());
        Assert.NotNull(b.App.FindSingle<GameState>());
    }

    [Fact]
    public void Preferences_of_two_apps_live_in_their_own_files()
    {
        var a = NewHost("a");
        var b = NewHost("b");
        a.App.Preferences.SetString("player", "Ada");
        a.App.Preferences.Save();
        b.App.Preferences.SetString("player", "Bo");
        b.App.Preferences.Save();
        Assert.NotEqual(a.App.Paths.PreferencesFile, b.App.Paths.PreferencesFile);
        // A new Preferences object reads the file from disk, so the value must have come through
        // Save and not from memory.
        Assert.Equal("Ada", new Storage.Preferences(a.App.Paths.PreferencesFile).GetString("player"));
        Assert.Equal("Bo", new Storage.Preferences(b.App.Paths.PreferencesFile).GetString("player"));
    }

    [Fact]
    public void Random_sources_with_the_same_seed_give_the_same_sequence_however_they_interleave()
    {
        var a = NewHost("a", seed: 42);
        var b = NewHost("b", seed: 42);
        var c = NewHost("c", seed: 43);
        var fromA = new List<int>();
        var fromB = new List<int>();
        for (var i = 0; i < 20; i++)
        {
            fromA.Add(a.App.Random.Next(1, 7));
            // Seven draws from c fall between a's, while b later draws its twenty in one go. Equal
            // results show that no generator is shared.
            if (i % 3 == 0)
                c.App.Random.Next();
        }

        for (var i = 0; i < 20; i++)
            fromB.Add(b.App.Random.Next(1, 7));
        Assert.Equal(fromA, fromB);
        Assert.NotEqual(fromA, Enumerable.Range(0, 20).Select(_ => c.App.Random.Next(1, 7)).ToList());
    }

    [Fact]
    public void Steps_tweens_and_screens_of_one_app_never_run_in_another()
    {
        var a = NewHost("a");
        var b = NewHost("b");
        var ran = new List<string>();
        // Delay and duration are zero, so all this work is due on a's next frame. Stepping b three
        // times first gives it every chance to run in the wrong app.
        a.App.Scheduler.After(0, () => ran.Add($"step in {App.Current?.Name}"));
        a.App.Tweens.Value(0, 1, 0, Timing.Ease.Linear, _ => ran.Add($"tween in {App.Current?.Name}"));
        a.App.Screens.Register("Menu", _ => ran.Add($"screen in {App.Current?.Name}"));
        a.App.Screens.Load("Menu");
        b.Step(3);
        Assert.Empty(ran);
        Assert.Null(b.App.Screens.Root);
        a.Step();
        // The screen is built first although it was requested last; scheduled steps come next,
        // then tweens.
        Assert.Equal(["screen in a", "step in a", "tween in a"], ran);
    }
}
