namespace Korvella.Platform.Social;

/// <summary>
/// The social network SDK the game uses: initialise, report an app start, sign in with read permissions,
/// the current access token, graph requests, app requests to friends and link shares. Calls complete on
/// whatever thread the transport finishes on; none of them faults for a refusal or a network failure
/// (results carry an error text instead), only for the caller's own cancellation where noted.
/// </summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }

    /// <summary>True while a live access token is held.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The access token of the signed-in member, or null.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary>
    /// Initialises the SDK (loading a stored sign-in); <paramref name="onGameShown"/> hears false when the
    /// SDK's own screens (the browser sign-in) cover the game and true when the game is shown again.
    /// </summary>
    Task InitAsync(Action<bool>? onGameShown = null, CancellationToken cancellationToken = default);

    /// <summary>Reports that the app started; false when the report could not be made.</summary>
    Task<bool> ActivateAppAsync(CancellationToken cancellationToken = default);

    /// <summary>Signs in through the system browser, asking for <paramref name="permissions"/>.</summary>
    Task<SocialLoginResult> LogInWithReadPermissionsAsync(IReadOnlyList<string> permissions,
        CancellationToken cancellationToken = default);

    /// <summary>Forgets the sign-in.</summary>
    void LogOut();

    /// <summary>A GET of a graph path such as "me?fields=name".</summary>
    Task<GraphResult> GraphRequestAsync(string path, CancellationToken cancellationToken = default);

    /// <summary>Sends an app request (an invitation) with <paramref name="message"/> to friends' ids.</summary>
    Task<AppRequestResult> AppRequestAsync(string message, IReadOnlyList<string> to,
        CancellationToken cancellationToken = default);

    /// <summary>Shares a link on the member's feed.</summary>
    Task<ShareLinkResult> ShareLinkAsync(Uri link, string title, string description,
        CancellationToken cancellationToken = default);
}
