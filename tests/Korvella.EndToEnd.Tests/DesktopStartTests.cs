using Korvella.EndToEnd.Tests.Support;
using Korvella.Engine;
using Korvella.Engine.Desktop;
using Korvella.Engine.Storage;
using Korvella.Game;
using Korvella.Game.Match;
using Korvella.Game.Online;

namespace Korvella.EndToEnd.Tests;

/// <summary>The desktop start-up: the app is set up, and its first screen built, while the window opens.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopStartTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("korvella-start-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system to clean.
        }
    }

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                                   || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private DesktopHostOptions Options(Action<App, Task> setUp) => new()
    {
        FontFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"),
        Paths = AppPaths.Under(_root),
        Window = new DesktopWindowOptions { Size = (540, 960) },
        SetUp = setUp,
    };

    [Fact]
    public void The_first_screen_is_built_while_the_window_opens_and_its_time_starts_with_the_window()
    {
        if (!HasDisplay())
            return; // No display: the window tests run under xvfb-run.
        double? timeAtSetUp = null;
        Task? firstFrame = null;
        using (var host = new DesktopHost(Options((app, shown) =>
               {
                   firstFrame = shown;
                   app.SetSingle(OnlineServer.Remote(new Uri("http://127.0.0.1:9")));
                   app.Run(() => GameSetup.Register(app));
                   app.Run(() => app.Screens.LoadNow(GameSceneScreen.Name,
                       new Dictionary<string, string> { ["offline"] = "true", ["players"] = "4" }));
                   timeAtSetUp = app.Clock.Now;
               })))
        {
            // Built before any frame, on a clock that stood still until the window was open.
            Assert.Equal(GameSceneScreen.Name, host.App.Screens.CurrentName);
            Assert.NotNull(host.App.Find("GameGui"));
            Assert.Equal(0, timeAtSetUp);
            Assert.False(firstFrame!.IsCompleted);
            host.App.RunFrame();
            host.Backend.Present();
            Assert.InRange(host.App.DeltaTime, 0, 0.1f);
        }

        // A set-up that fails is reported as it failed, and leaves no window behind: the next one opens.
        var failure = Assert.Throws<InvalidOperationException>(() =>
            new DesktopHost(Options((_, _) => throw new InvalidOperationException("set-up failed"))));
        Assert.Equal("set-up failed", failure.Message);
        using var again = new DesktopHost(Options((_, _) => { }));
        Assert.NotNull(again.App);
    }
}
