using Korvella.Engine;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Platform.Analytics;
using Korvella.Platform.Backend;
using Korvella.Platform.Rooms;

namespace Korvella.Game.Online;

/// <summary>
/// The lifetime of one online session, from the login screen to logout: the persistent node that holds
/// its services (<see cref="IAccounts"/>, <see cref="ITableRooms"/>, <see cref="IChatPresence"/>,
/// <see cref="IProfileStore"/>, each in the app's registry), the frame that pumps their connections,
/// and the end that drops them. It is the app's session as the match sees it
/// (<see cref="ActiveSession.Manager"/>).
/// </summary>
public sealed class OnlineSession : Component, IMatchSession
{
    public const string NodeName = "OnlineSession";

    private IBackendService _backend = null!;
    private AccountService _accounts = null!;
    private TableRooms _rooms = null!;
    private ChatPresence _chat = null!;
    private ProfileStore _profiles = null!;

    string IMatchSession.AccountId => _accounts.AccountId;

    bool IMatchSession.RoomOwner
    {
        get => _rooms.RoomOwner;
        set => _rooms.RoomOwner = value;
    }

    IRoomService IMatchSession.Room => _rooms.Room;

    IGameBackend? IMatchSession.Backend => _profiles.Backend;

    IAnalyticsUpload? IMatchSession.AnalyticsUploads => IsDestroyed ? null : _backend as IAnalyticsUpload;

    /// <summary>The app's session, or null when none lives (logged out, or offline only).</summary>
    public static OnlineSession? Of(App app) => ActiveSession.Of(app).Manager as OnlineSession;

    /// <summary>
    /// The app's session, made with the login screen when none lives yet, or null when the app has no
    /// server to reach.
    /// </summary>
    public static OnlineSession? Ensure(App app)
    {
        if (Of(app) is { IsDestroyed: false } existing)
            return existing;
        if (OnlineClients.Resolve(app, out _) is not { } clients)
            return null;
        var node = new Node(NodeName);
        app.MakePersistent(node);
        var backend = clients.Backend();
        var profiles = new ProfileStore(backend);
        var accounts = new AccountService(backend, clients.Credentials, profiles);
        var rooms = new TableRooms(clients, profiles, accounts);
        var chat = new ChatPresence(clients, backend, profiles, accounts);
        var session = new OnlineSession
        {
            _backend = backend, _accounts = accounts, _rooms = rooms, _chat = chat, _profiles = profiles,
        };
        accounts.Wire(session, rooms, chat);
        node.AddComponent(profiles);
        node.AddComponent(accounts);
        node.AddComponent(rooms);
        node.AddComponent(chat);
        node.AddComponent(session);
        app.SetSingle<IProfileStore>(profiles);
        app.SetSingle<IAccounts>(accounts);
        app.SetSingle<ITableRooms>(rooms);
        app.SetSingle<IChatPresence>(chat);
        ActiveSession.Of(app).Manager = session;
        return session;
    }

    /// <summary>
    /// Ends the session: drops the connections and the account, removes its services and node. A player's log-out
    /// (<paramref name="signOut"/>) also ends the session ticket on the server, so it cannot be used again; a lost
    /// connection only forgets it here.
    /// </summary>
    public void destroy(bool signOut = false)
    {
        if (IsDestroyed)
            return;
        _rooms.Close();
        _chat.Close();
        if (signOut)
        {
            var log = App.Log;
            // The ticket is forgotten here at once; the server's answer only says whether it ended there too.
            _backend.SignOutAsync().ContinueWith(t => log.Warn("The server did not end the session: " +
                    t.Exception?.GetBaseException().Message), CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
        else
        {
            _backend.LogOut();
        }

        if (ReferenceEquals(ActiveSession.Of(App).Manager, this))
            ActiveSession.Of(App).Manager = null;
        App.ClearSingle<IProfileStore>(_profiles);
        App.ClearSingle<IAccounts>(_accounts);
        App.ClearSingle<ITableRooms>(_rooms);
        App.ClearSingle<IChatPresence>(_chat);
        Node.Destroy();
    }

    protected override void Update(float deltaTime)
    {
        _chat.Service();
        _rooms.Service();
    }
}
