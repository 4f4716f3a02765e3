using Korvella.Platform.Backend;
using Korvella.Platform.Credentials;

namespace Korvella.Game.Session;

/// <summary>
/// How an app reaches Korvella's server: the clients the session manager makes when it starts, and the
/// secure store of the e-mail login. The desktop app puts one in the app's singles for the server it plays
/// on; tests put one for the server they started. Without one the app can only play offline.
/// </summary>
public sealed class OnlineClients
{
    public required Func<IBackendService> Backend { get; init; }

    public required ICredentialStore Credentials { get; init; }
}
