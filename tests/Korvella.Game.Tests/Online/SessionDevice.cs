using System.Diagnostics;
using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Scene;
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Match;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Platform.Backend;
using Korvella.Platform.Credentials;

namespace Korvella.Game.Tests.Online;

/// <summary>
/// One device of a session test: a headless app with the whole game registered, a data folder of its
/// own (reusable, to start the "same device" again) and the real clients of a test server. Replies
/// arrive on other threads and are posted to the app's loop, so waits step frames until a condition
/// holds, bounded by real time.
/// </summary>
internal sealed class SessionDevice : IDisposable
{
    // Generous: many test classes start their own server at once, and a busy machine slows the first logins.
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(45);

    private readonly bool _ownsFolder;

    /// <param name="server">The server whose clients the device gets; none for a test that sets them itself.</param>
    public SessionDevice(SessionServer? server, string? folder = null, bool consent = true, int seed = 1)
    {
        _ownsFolder = folder == null;
        Folder = folder ?? Directory.CreateTempSubdirectory("korvella-session-device-").FullName;
        Host = new HeadlessHost(Folder, seed);
        Credentials = new EncryptedFileCredentialStore(App.Paths.StateDir);
        if (server != null)
            App.SetSingle(OnlineClients.For(App, server.BaseAddress, Credentials));
        App.Run(() => GameSetup.Register(App));
        if (consent)
            App.Preferences.Set(DeviceOptions.Private, PrivacyConsent.Accepted);
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public App App => Host.App;
    public EncryptedFileCredentialStore Credentials { get; }

    public OnlineSession? Session => App.Run(() => OnlineSession.Of(App));

    /// <summary>The accounts of this device's session while it lives.</summary>
    public AccountService? Accounts => App.Run(() => IAccounts.Of(App) as AccountService);

    /// <summary>The realtime connection and rooms of this device's session while it lives.</summary>
    public TableRooms? Rooms => App.Run(() => ITableRooms.Of(App) as TableRooms);

    /// <summary>The chat and presence of this device's session while it lives.</summary>
    public ChatPresence? Chat => App.Run(() => IChatPresence.Of(App) as ChatPresence);

    /// <summary>The profile store of this device's session while it lives.</summary>
    public ProfileStore? Profiles => App.Run(() => IProfileStore.Of(App) as ProfileStore);

    /// <summary>The social sign-in of this device while it lives.</summary>
    public SocialLogin? SocialSignIn => App.Run(() => SocialLogin.Of(App));

    public ConnectionLostController? ConnectionLost => App.FindLive<ConnectionLostController>();

    /// <summary>This device's choice of table.</summary>
    public TableChoice Choice => TableChoice.Of(App);

    /// <summary>The table this device sits at.</summary>
    public TableSession Table => TableSession.Of(App);

    public PlayerProfile Profile => PlayerProfile.Of(App);

    public MatchModel MatchView => MatchModel.Of(App);

    public LoginState Login => LoginState.Of(App);

    public FriendPresence Presence => FriendPresence.Of(App);

    public void Open(string screen = LoginScreens.LoginSplash)
    {
        App.Screens.Load(screen);
        Host.Step(2);
    }

    public Node Node(string name) => App.Find(name) ?? throw new InvalidOperationException($"No node '{name}'.");

    public bool Shown(string name) => App.Find(name) is { ActiveInHierarchy: true };

    public void Tap(string name)
    {
        Assert.True(Shown(name), $"'{name}' is not on the screen");
        Host.Tap(name);
    }

    /// <summary>Focuses the field named <paramref name="name"/> under <paramref name="dialog"/> and types.</summary>
    public void Type(string dialog, string name, string text)
    {
        var field = Node(dialog).FindDescendant(name)!.RequireComponent<InputField>();
        Host.Tap(field.Node);
        App.Run(() => field.Value = "");
        Host.Type(text);
    }

    public string TextOf(string dialog, string name) =>
        Node(dialog).FindDescendant(name)!.RequireComponent<Text>().Content;

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails the test after the wait.</summary>
    public void WaitUntil(Func<bool> condition, string what, TimeSpan? wait = null)
    {
        if (!Host.WaitUntil(condition, wait ?? DefaultWait))
            Assert.Fail("Timed out waiting until " + what);
    }

    /// <summary>
    /// Gives the logged-in account coins through the server's ledger (takes them for a negative amount) and
    /// waits until the profile shows the server's new balance.
    /// </summary>
    public long GrantCoins(SessionServer server, long amount)
    {
        var id = Accounts!.AccountId;
        var balance = server.GrantCoinsAsync(id, amount).GetAwaiter().GetResult();
        App.Run(() => Profiles!.RefreshBalance());
        WaitUntil(() => Profile.Data.GetCoins() == balance, "the profile shows the granted coins");
        return balance;
    }

    /// <summary>Steps frames for a while of real time, for checks that something does not happen.</summary>
    public void Idle(TimeSpan time)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < time)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsFolder)
            return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
