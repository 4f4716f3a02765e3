using System.Net.NetworkInformation;
using Korvella.Engine;
using Korvella.Game.Core;
using Korvella.Platform.Backend;
using Korvella.Platform.Chat;
using Korvella.Platform.Credentials;
using Korvella.Platform.Rooms;
using Korvella.Platform.Social;

namespace Korvella.Game.Online;

/// <summary>
/// How an app reaches Korvella's server: the clients the online session makes when it starts, and the
/// secure store of the e-mail login. The desktop app puts one in the app's singles for the server it plays
/// on; tests put one for the server they started. Without one the app can only play offline.
/// </summary>
public sealed class OnlineClients
{
    public required Func<IBackendService> Backend { get; init; }

    public required Func<IRealtimeRoomService> Rooms { get; init; }

    public required Func<IChatService> Chat { get; init; }

    public required ICredentialStore Credentials { get; init; }

    /// <summary>The server these clients reach.</summary>
    public Uri? Server { get; init; }

    /// <summary>Whether the computer has a network connection at all (the system's own view of it).</summary>
    public Func<bool> NetworkAvailable { get; init; } = NetworkInterface.GetIsNetworkAvailable;

    /// <summary>A server elsewhere and no network to reach it: the login cannot even be tried.</summary>
    public bool NoNetwork => Server is { IsLoopback: false } && !NetworkAvailable();

    /// <summary>The server's social network, signing in through the system browser; none without one.</summary>
    public Func<ISocialNetwork>? Social { get; init; }

    /// <summary>The real clients of the server at <paramref name="server"/>, posting to <paramref name="app"/>'s loop.</summary>
    public static OnlineClients For(App app, Uri server, ICredentialStore credentials) => new()
    {
        Server = server,
        Backend = () => new BackendClient(new BackendClientOptions
            { BaseAddress = server, TitleId = BuildSettings.BackendTitleId }),
        Rooms = () => new RealtimeRoomClient(server, BuildSettings.RealtimeAppId, TableRooms.GameVersion,
            app.Post, line => app.Post(() => app.Log.Info(line))),
        Chat = () => new ChatClient(server, BuildSettings.ChatAppId, TableRooms.GameVersion,
            line => app.Post(() => app.Log.Info(line))),
        Credentials = credentials,
        Social = () => new SocialClient(new SocialClientOptions
        {
            BaseAddress = server, Browser = new SocialSignInBrowser(app),
            TokenStore = new CredentialSocialTokenStore(credentials),
        }),
    };

    /// <summary>
    /// The app's clients: the ones set up already, or made for the app's server once its address is known.
    /// Null while the embedded server still starts (<paramref name="starting"/> then says so) or when
    /// there is no server at all.
    /// </summary>
    public static OnlineClients? Resolve(App app, out bool starting)
    {
        starting = false;
        if (app.FindSingle<OnlineClients>() is { } clients)
            return clients;
        if (app.FindSingle<OnlineServer>() is not { } server)
            return null;
        if (server.AddressIfReady is not { } address)
        {
            starting = !server.Address.IsCompleted;
            return null;
        }

        clients = For(app, address, CredentialStores.ForUser(app.Paths.StateDir));
        app.SetSingle(clients);
        return clients;
    }
}
