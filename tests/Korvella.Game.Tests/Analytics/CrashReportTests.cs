/*
 * Breaks a screen on purpose and checks what is left on disk. A component that throws on each
 * update is added to a live screen, and the host runs on for thirty frames. The crash file must
 * then hold one report, the preferences must already be saved, and the screen must still be
 * running. A second host on the same folder stands for the next start of the game and reads the
 * preferences back.
 */
using System.Text.Json;
using Korvella.Engine.Headless;
using Korvella.Engine.Scene;
using Korvella.Game.Analytics;
using Korvella.Game.Core;

namespace Korvella.Game.Tests.Analytics;

public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// Shared by both hosts of the test, which is what makes the second one a restart on the same
    /// data.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Cleaned with the temporary folder in time.
        }
    }

    /// <summary>
    /// Throws in each frame it is updated, so the same error repeats for as long as the screen
    /// runs.
    /// </summary>
    private sealed class BrokenController : Component
    {
        protected override void Update(float deltaTime) =>
            throw new InvalidOperationException("the seat list was empty");
    }

    [Fact]
    public void A_crash_in_a_screen_controller_is_written_once_with_version_and_screen_and_the_preferences_survive()
    {
        string crashLog;
        // With throwOnError off the host goes on stepping after the exception, as the game would,
        // instead of failing the test at the first frame.
        using (var host = new HeadlessHost(_root, throwOnError: false))
        {
            GameSetup.Register(host.App);
            host.App.Screens.Load("Main_Menu_local");
            host.Step(2);
            // Set shortly before the crash and not saved by the test, so finding them on disk
            // later shows that something else wrote them.
            host.App.Preferences.Set(DeviceOptions.GuestPlayerName, "Guest123456");
            host.App.Preferences.Set(DeviceOptions.Mute, 1);
            host.App.Run(() => host.App.Screens.Root!.AddChild("Broken").AddComponent<BrokenController>());
            host.Step(30);

            crashLog = host.App.Run(() => GameServices.Of(host.App).Crashes.FilePath);
            var report = File.ReadAllText(crashLog);
            // The header names the version and the screen that was up, so a report can be placed
            // without further data.
            Assert.Contains($"Korvella {CrashReporter.Version}, screen Main_Menu_local", report);
            Assert.Contains("the seat list was empty", report);
            Assert.Contains(nameof(BrokenController), report);
            // Thirty frames of the same error make one report.
            Assert.Single(report.Split("=== ", StringSplitOptions.RemoveEmptyEntries));

            // Saved at the crash, before the frame's own save: what a following hard crash cannot take along.
            var saved = JsonDocument.Parse(File.ReadAllText(host.App.Paths.PreferencesFile)).RootElement;
            // Read from the file while the host is still alive, so the save made on its disposal
            // cannot be what put the value there.
            Assert.Equal("Guest123456", saved.GetProperty("GuestPlayerName").GetString());
            // The game goes on: the screen still runs its frames.
            host.Step();
            Assert.Equal("Main_Menu_local", host.App.Screens.CurrentName);
        }

        // Uses the default error handling: the broken component belonged to the first run only,
        // and this start must be free of errors.
        using var again = new HeadlessHost(_root);
        Assert.Equal("Guest123456", again.App.Preferences.Get(DeviceOptions.GuestPlayerName));
        Assert.Equal(1, again.App.Preferences.Get(DeviceOptions.Mute));
        Assert.True(File.Exists(crashLog));
    }
}
