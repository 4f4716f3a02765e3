using Korvella.Engine.Scene;
using Korvella.Game.Analytics;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Platform.Backend;
using Korvella.Platform.Social;
using Korvella.Rules;

namespace Korvella.Game.Account;

/// <summary>
/// The social side: the sign-in in the system browser (logging in, or linking the current account),
/// the own name and picture, the invitable friends, app requests and the link share. The network's SDK
/// is made from the app's online clients the first time it is needed; its sign-in is kept in the
/// secure credential store by the SDK itself, never here.
/// </summary>
public sealed partial class SocialLogin
{
    /// <summary>The read permissions asked at sign-in, in this order.</summary>
    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email", "user_friends"];

    public const string NamePath = "me?fields=name";
    public const string PicturePath = "/me?fields=picture.width(200).height(200)";
    public const string InvitableFriendsPath =
        "/me/invitable_friends?limit=5000&fields=id,name,picture.width(100).height(100)";

    /// <summary>A social sign-in was set up in this run.</summary>
    public bool LoggedIn { get; private set; }

    private ISocialNetwork? _social;
    private bool _socialResolved;
    private CancellationTokenSource? _signIn;

    // The name and the picture are asked together; the backend hears of the sign-in once both answered,
    // so a new account is named after its social name.
    private bool _nameAnswered;
    private string? _pictureAnswered;

    /// <summary>The social network of the app's server; null when the app has no server to reach.</summary>
    public ISocialNetwork? Social
    {
        get
        {
            if (!_socialResolved && OnlineClients.Resolve(App, out _)?.Social is { } make)
            {
                _social = make();
                _socialResolved = true;
            }

            return _social;
        }
    }

    /// <summary>A sign-in is waiting for the system browser.</summary>
    public bool SigningIn => _signIn != null;

    /// <summary>The login page's social button: sign in and log in with the social account.</summary>
    public void FBLoginWithoutLink()
    {
        if (Accounts() == null || Social == null)
        {
            App.FindLive<ConnectionLostController>()?.ShowDialog();
            return;
        }

        InitSdk();
        Loading?.SetActive(true);
        LoginState.Current.LinkingSocialAccount = false;
        FBLogin();
        AnalyticsContainer.Of(App).SocialSignInEvent(0);
    }

    /// <summary>The menu's link button: sign in and link the social account to the logged-in one.</summary>
    public void FBLinkAccount()
    {
        if (Accounts() == null || Social == null)
            return;
        InitSdk();
        LoginState.Current.LinkingSocialAccount = true;
        FBLogin();
    }

    /// <summary>A sign-in, or public matchmaking once the social sign-in is set up.</summary>
    public void FBLogin()
    {
        if (LoggedIn)
        {
            ITableRooms.Of(App)?.JoinRoomAndStartGame();
            return;
        }

        SignIn();
    }

    /// <summary>A sign-in only when none is set up yet.</summary>
    public void IDLogin()
    {
        if (!LoggedIn)
            SignIn();
    }

    /// <summary>Gives up the sign-in that waits for the browser (the notice's cancel button).</summary>
    public void CancelSignIn() => _signIn?.Cancel();

    private void SignIn()
    {
        if (Social is not { } social || _signIn != null)
            return;
        SetLoginButtons(false);
        ShowBrowserWaiting(true);
        _signIn = new CancellationTokenSource();
        social.LogInWithReadPermissionsAsync(ReadPermissions, _signIn.Token).DeliverOrFault(App, AuthCallback,
            e => AuthCallback(new SocialLoginResult(null, e is OperationCanceledException, e.Message)));
    }

    /// <summary>The end of a sign-in in the browser.</summary>
    public void AuthCallback(SocialLoginResult result)
    {
        _signIn?.Dispose();
        _signIn = null;
        if (IsDestroyed)
            return;
        ShowBrowserWaiting(false);
        if (!result.IsLoggedIn)
        {
            SetLoginButtons(true);
            App.Log.Info("User cancelled login");
            if (result.Error != null)
                App.Log.Warn("The social sign-in failed: " + result.Error);
            return;
        }

        var token = result.AccessToken!;
        PlayerProfile.Current.SocialId = token.UserId;
        foreach (var permission in token.Permissions)
            App.Log.Info("Granted permission: " + permission);
        if (LoginState.Current.LinkingSocialAccount)
        {
            // The link stores the social kind itself once the backend took it: a failed link must not
            // send the next start into another account.
            RequestProfile();
            return;
        }

        App.Preferences.Set(DeviceOptions.LoggedType, AccountService.SocialKind);
        App.Preferences.Save();
        Show(LoginPage, false);
        Show(SplashPage, true);
        InitSdk();
        InitSession();
    }

    /// <summary>The automatic login of a stored social sign-in, or the login page when it ran out.</summary>
    private void ResumeSocialLogin()
    {
        InitSdk();
        if (Social is not { IsLoggedIn: true })
        {
            // The stored sign-in expired or was removed: the player signs in again from the login page.
            App.Log.Info("The stored social sign-in is gone; the login page waits for a button.");
            Show(SplashPage, false);
            Show(LoginPage, true);
            SetLoginButtons(true);
            return;
        }

        LoggedIn = true;
        RequestProfile();
    }

    private void RequestProfile()
    {
        _nameAnswered = false;
        _pictureAnswered = null;
        CallApiToGetName();
        GetMyProfilePicture();
    }

    public void CallApiToGetName()
    {
        if (Social is not { } social)
            return;
        social.GraphRequestAsync(NamePath).DeliverOrFault(App, APICallbackName,
            e => APICallbackName(new GraphResult(e.Message, "", new Dictionary<string, object?>())));
    }

    public void APICallbackName(GraphResult result)
    {
        // A social name the server would refuse (one made before the network held names to the same rule) is
        // not taken: writing it would get the whole profile write refused.
        if (result.Error == null && result.ResultDictionary.GetValueOrDefault("name") is string name
            && DisplayNames.IsValid(name.Trim()))
        {
            PlayerProfile.Current.Name = name;
            App.Log.Info("My name " + name);
        }
        else
        {
            App.Log.Warn("The social name request failed: " + result.Error);
        }

        _nameAnswered = true;
        HandOver();
    }

    /// <summary>The own picture, always of the signed-in member; its answer leads to the login or the link.</summary>
    public void GetMyProfilePicture()
    {
        if (Social is not { } social)
            return;
        social.GraphRequestAsync(PicturePath).DeliverOrFault(App, PictureCallback,
            e => PictureCallback(new GraphResult(e.Message, "", new Dictionary<string, object?>())));
    }

    private void PictureCallback(GraphResult result)
    {
        if (result.Error != null)
        {
            App.Log.Warn("Error retreiving image: " + result.Error);
            SocialLoginStopped();
            return;
        }

        var answer = result.ResultDictionary;
        App.Log.Info(answer.Count == 0 ? "JEST NULL" : "nie null");
        var url = answer.GetValueOrDefault("picture") is IReadOnlyDictionary<string, object?> picture
                                  && picture.GetValueOrDefault("data") is IReadOnlyDictionary<string, object?> data
            ? data.GetValueOrDefault("url") as string
            : null;
        PlayerProfile.Current.AvatarUrl = url ?? "";
        App.Log.Info("My avatar " + PlayerProfile.Current.AvatarUrl);
        if (url != null)
            LoadImageMy(url);
        _pictureAnswered = url ?? "";
        HandOver();
    }

    /// <summary>Both answers are in: the backend logs in with the social account or links it.</summary>
    private void HandOver()
    {
        if (!_nameAnswered || _pictureAnswered == null)
            return;
        _nameAnswered = false;
        _pictureAnswered = null;
        if (Social?.CurrentAccessToken is not { } token || Accounts() is not { } accounts)
        {
            SocialLoginStopped();
            return;
        }

        if (LoginState.Current.LinkingSocialAccount)
            accounts.LinkSocialAccount(token.TokenString, token.UserId);
        else
            accounts.LoginWithSocialAccount(token.TokenString, token.UserId);
    }

    /// <summary>
    /// A social login that cannot go on (no picture answer, no token): the login page with usable buttons,
    /// instead of a splash that waits for nothing. A link from the menu just stays unlinked.
    /// </summary>
    private void SocialLoginStopped()
    {
        if (LoginState.Current.LinkingSocialAccount)
            return;
        LoggedIn = false;
        Show(SplashPage, false);
        Show(LoginPage, true);
        SetLoginButtons(true);
    }

    /// <summary>Downloads the own social picture (http or https, size-capped) as the player's avatar.</summary>
    public void LoadImageMy(string url)
    {
        App.Images.Download(url, picture =>
        {
            PlayerProfile.Current.Avatar = picture;
            PlayerProfile.Current.SocialAvatar = picture;
        }, error => App.Log.Warn("The social picture did not load: " + error));
    }

    /// <summary>Asks for the social friends who do not play yet; each arrives in the friends menu.</summary>
    public void RequestInvitableFriends()
    {
        if (Social is not { } social)
            return;
        social.GraphRequestAsync(InvitableFriendsPath).DeliverOrFault(App, FriendsCallback,
            e => FriendsCallback(new GraphResult(e.Message, "", new Dictionary<string, object?>())));
    }

    private void FriendsCallback(GraphResult result)
    {
        if (result.Error != null)
        {
            App.Log.Warn("Something went wrong. " + result.Error + "  " + result.RawResult);
            return;
        }

        var entries = result.ResultDictionary.GetValueOrDefault("data") as IReadOnlyList<object?> ?? [];
        App.Log.Info("Friends Count: " + entries.Count);
        var menu = App.FindLive<IFriendsView>();
        foreach (var entry in entries.OfType<IReadOnlyDictionary<string, object?>>())
        {
            var picture = entry.GetValueOrDefault("picture") is IReadOnlyDictionary<string, object?> p
                          && p.GetValueOrDefault("data") is IReadOnlyDictionary<string, object?> d
                ? d.GetValueOrDefault("url") as string ?? ""
                : "";
            if (menu != null)
                menu.AddSocialFriend(entry.GetValueOrDefault("name") as string ?? "",
                    entry.GetValueOrDefault("id") as string ?? "", picture);
        }
    }

    /// <summary>An invitation to play sent to social friends; <paramref name="done"/> hears whether it went.</summary>
    public void AppRequest(string message, IReadOnlyList<string> to, Action<bool> done)
    {
        if (Social is not { } social)
        {
            done(false);
            return;
        }

        social.AppRequestAsync(message, to).DeliverOrFault(App, result =>
        {
            var sent = !result.IsCancelled && string.IsNullOrEmpty(result.Error);
            if (!sent)
                App.Log.Warn("The app request was not sent: " + (result.Error ?? "cancelled"));
            done(sent);
        }, e =>
        {
            App.Log.Warn("The app request failed: " + e.Message);
            done(false);
        });
    }

    /// <summary>
    /// Shares the game's store page on the member's feed, for the share reward; only for a social login.
    /// </summary>
    public void ShareLink()
    {
        if (App.Preferences.Get(DeviceOptions.LoggedType) != AccountService.SocialKind || Social is not { } social)
            return;
        var link = new Uri("https://play.google.com/store/apps/details?id=" + BuildSettings.AndroidPackageName);
        social.ShareLinkAsync(link, BuildSettings.SocialShareLinkTitle, "").DeliverOrFault(App, result =>
        {
            if (result.IsCancelled || !string.IsNullOrEmpty(result.Error))
            {
                App.Log.Info("ShareLink Error: " + (result.Error ?? "cancelled"));
                return;
            }

            if (!string.IsNullOrEmpty(result.PostId))
                App.Log.Info(result.PostId);
            IProfileStore.Of(App)?.ClaimReward(CoinReward.Share, null, _ => { }, _ => { });
            App.Log.Info("ShareLink success!");
        }, e => App.Log.Info("ShareLink Error: " + e.Message));
    }

    /// <summary>Forgets the social sign-in on this device (the menu's log-out).</summary>
    public void LogOut()
    {
        Social?.LogOut();
        LoggedIn = false;
    }

    /// <summary>Tells the social network the app started (it counts only with a stored sign-in).</summary>
    private void ReportAppStart()
    {
        InitSdk();
        Social?.ActivateAppAsync().DeliverOrFault(App, _ => { }, _ => { });
    }

    // On the desktop the browser opens in a window of its own and never covers the game, so nothing
    // pauses while it has the sign-in; the notice over the login page says where the sign-in went.
    private void InitSdk()
    {
        if (Social is { } social)
            _ = social.InitAsync();
    }

    private void SetLoginButtons(bool interactable)
    {
        if (SocialLoginButton is { IsDestroyed: false } social)
            social.Interactable = interactable;
        if (GuestLoginButton is { IsDestroyed: false } guest)
            guest.Interactable = interactable;
    }

    private void ShowBrowserWaiting(bool shown)
    {
        Show(_browserWaiting, shown);
        if (!shown || _browserWaiting is not { IsDestroyed: false } notice)
            return;
        notice.BringToFront();
        Node.BringToFront();
    }

    /// <summary>Switches a widget of the login screen, which may be gone with its screen.</summary>
    private static void Show(Node? node, bool active)
    {
        if (node is { IsDestroyed: false })
            node.SetActive(active);
    }

    private void EndSocial()
    {
        _signIn?.Cancel();
        (_social as IDisposable)?.Dispose();
        _social = null;
    }
}
