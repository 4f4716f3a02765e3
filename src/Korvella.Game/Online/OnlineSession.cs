using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Platform.Analytics;
using Korvella.Platform.Backend;
using Korvella.Platform.Credentials;
using Korvella.Platform.Rooms;

namespace Korvella.Game.Online;

/// <summary>
/// The session manager: the one object that owns the backend account, the realtime room and the chat
/// connection, from the login screen to logout. It lives on a persistent node of its app, is the app's
/// session (<see cref="ActiveSession.Manager"/>) and is destroyed only by a logout.
/// </summary>
public sealed partial class OnlineSession : Component, IMatchSession
{
    public const string NodeName = "OnlineSession";

    // The user-data keys the logins write besides the profile's own.
    public const string LoggedTypeKey = "LoggedType";
    public const string SocialIdKey = "FacebookID";
    public const string PlayerAvatarUrlKey = "PlayerAvatarUrl";

    // The names of the e-mail login's secrets in the secure credential store.
    public const string EmailAccountName = "email_account";
    public const string PasswordName = "password";

    public const string Guest = "Guest";
    public const string EmailAccount = "EmailAccount";
    public const string SocialKind = "Facebook";

    private static readonly IRoomService NotInRoom = new NoRoom();

    private OnlineClients _clients = null!;
    private IBackendService _backend = null!;
    private OrderedUserData _userData = null!;
    private ICredentialStore _credentials = null!;

    /// <summary>The backend account id after login; also the room nickname and the chat user id.</summary>
    public string AccountId { get; private set; } = "";

    /// <summary>The realtime token the backend issued; the chat service takes it too.</summary>
    public string authToken = "";

    public bool isInMaster;
    public bool isInLobby;

    /// <summary>This device created the room it is in.</summary>
    public bool RoomOwner { get; set; }

    // ---- the login screen's elements, wired by its builder ----
    public InputField? loginEmail;
    public InputField? loginPassword;
    public Node? loginInvalidEmailorPassword;
    public Node? loginCanvas;
    public InputField? regiterEmail;
    public InputField? registerPassword;
    public InputField? registerNickname;
    public Text? registerInvalidInput;
    public Node? registerCanvas;
    public InputField? resetPasswordEmail;
    public Text? resetPasswordInformationText;

    public IRoomService Room => (IRoomService?)RoomClient ?? NotInRoom;

    public IGameBackend? Backend => _userData;

    /// <summary>The backend with its account calls.</summary>
    public IBackendService Accounts => _backend;

    public IAnalyticsUpload? AnalyticsUploads => IsDestroyed ? null : _backend as IAnalyticsUpload;

    public ICredentialStore Credentials => _credentials;

    /// <summary>Completes when every profile write asked for so far has been answered.</summary>
    public Task PendingWrites => _userData.Drained;

    /// <summary>Set when a computer seat is added: the waiting screen's searching pictures stop.</summary>
    public static bool stopMatch
    {
        get => App.RequireCurrent.Single<SearchFlags>().StopMatch;
        set => App.RequireCurrent.Single<SearchFlags>().StopMatch = value;
    }

    /// <summary>The app's session manager, or null when none lives (logged out, or offline only).</summary>
    public static OnlineSession? Of(App app) => ActiveSession.Of(app).Manager as OnlineSession;

    /// <summary>
    /// The app's session manager, made with the login screen when none lives yet, or null when the app
    /// has no server to reach.
    /// </summary>
    public static OnlineSession? Ensure(App app)
    {
        if (Of(app) is { IsDestroyed: false } existing)
            return existing;
        if (OnlineClients.Resolve(app, out _) is not { } clients)
            return null;
        var node = new Node(NodeName);
        app.MakePersistent(node);
        var manager = new OnlineSession();
        manager._clients = clients;
        manager._backend = clients.Backend();
        manager._userData = new OrderedUserData(manager._backend);
        manager._credentials = clients.Credentials;
        node.AddComponent(manager);
        ActiveSession.Of(app).Manager = manager;
        return manager;
    }

    /// <summary>Ends the session: drops the connections and the account, removes this object.</summary>
    public void destroy()
    {
        if (IsDestroyed)
            return;
        CloseConnections();
        _backend.LogOut();
        if (ReferenceEquals(ActiveSession.Of(App).Manager, this))
            ActiveSession.Of(App).Manager = null;
        Node.Destroy();
    }

    protected override void Update(float deltaTime) => ServiceConnections();

    private void Log(string line) => App.Log.Info(line);

    private void Warn(string line) => App.Log.Warn(line);

    /// <summary>The per-app flag behind <see cref="stopMatch"/>.</summary>
    private sealed class SearchFlags
    {
        public bool StopMatch;
    }
}
