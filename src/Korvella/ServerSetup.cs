using Korvella.Engine;
using Korvella.Engine.Storage;
using Korvella.Game.Online;

namespace Korvella;

/// <summary>
/// Chooses the server the app plays on (the <c>--server</c> flag, else the address kept in the settings,
/// else the built-in one) and owns the built-in server once it has been started, at start or when the
/// player goes back to it.
/// </summary>
public sealed class ServerSetup : IDisposable
{
    private readonly AppPaths _paths;
    private readonly Log _log;
    private readonly Task? _startAfter;
    private EmbeddedServer? _embedded;

    /// <param name="startAfter">What the built-in server waits for before it starts (the first frame shown).</param>
    public ServerSetup(AppPaths paths, Log log, Task? startAfter = null)
    {
        _paths = paths;
        _log = log;
        _startAfter = startAfter;
    }

    /// <summary>Puts the chosen server and how it was chosen into <paramref name="app"/>'s singles.</summary>
    public void Choose(App app, Uri? flag)
    {
        var remote = ServerChoice.Decide(flag, app.Preferences, out var source, out var problem);
        if (problem != null)
            _log.Warn(problem);
        app.SetSingle(remote != null ? OnlineServer.Remote(remote) : StartBuiltIn());
        app.SetSingle(new ServerChoice { Source = source, Problem = problem, StartBuiltIn = StartBuiltIn });
    }

    public void Dispose() => _embedded?.Dispose();

    private OnlineServer StartBuiltIn() =>
        (_embedded ??= EmbeddedServer.Start(_paths, _log, startAfter: _startAfter)).Server;
}
