using System.Runtime.InteropServices;

namespace Korvella.Engine.Desktop;

/// <summary>
/// SIGTERM and SIGINT (a plain <c>kill</c>, Ctrl+C in the terminal) close the game as its window's close
/// button does: the signal only asks the app's main loop to quit, the loop ends, and whatever the run owns
/// (the built-in server, the window) is closed on the way out. A second signal while the first is still
/// being handled is not held back: the process then ends at once, as it would without this.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly App _app;
    private readonly PosixSignalRegistration[] _registrations;
    private int _asked;

    private QuitSignals(App app, bool register)
    {
        _app = app;
        _registrations = register
            ? [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
                PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle)]
            : [];
    }

    /// <summary>Whether a signal has asked the app to quit.</summary>
    public bool Asked => Volatile.Read(ref _asked) != 0;

    /// <summary>Listens for the signals until disposed; each asks <paramref name="app"/> to quit.</summary>
    public static QuitSignals Listen(App app) => new(app, register: true);

    /// <summary>The same handling without listening to the process's signals (tests hand it contexts).</summary>
    internal static QuitSignals Unregistered(App app) => new(app, register: false);

    /// <summary>Runs on a thread of the runtime's: it only posts the quit to the app's next frame.</summary>
    internal void Handle(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _asked, 1) != 0)
            return;
        context.Cancel = true;
        _app.Post(_app.Quit);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
