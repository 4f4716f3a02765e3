using System.Runtime.InteropServices;
using Korvella.Engine.Headless;

namespace Korvella.Engine.Desktop.Tests;

/// <summary>
/// SIGTERM and SIGINT: the handler, on a runtime thread, only asks the app to quit; the app's next frame
/// takes the request, which ends the window's loop like its close button.
/// </summary>
public sealed class QuitSignalsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("korvella-signals-").FullName;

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

    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGINT)]
    public async Task A_signal_asks_the_main_loop_to_quit_and_a_second_one_is_let_through(PosixSignal signal)
    {
        using var host = new HeadlessHost(_root);
        using var signals = QuitSignals.Unregistered(host.App);
        var first = new PosixSignalContext(signal);
        var second = new PosixSignalContext(signal);

        // The runtime calls the handler on a thread of its own, never in a frame.
        await Task.Run(() => signals.Handle(first));

        Assert.True(first.Cancel, "the first signal is handled by the game, not by ending the process");
        Assert.True(signals.Asked);
        Assert.False(host.App.QuitRequested, "the quit lands on the main loop, not on the signal's thread");
        host.Step();
        Assert.True(host.App.QuitRequested);

        await Task.Run(() => signals.Handle(second));
        Assert.False(second.Cancel, "a second signal while the first is handled ends the process as usual");
    }
}
