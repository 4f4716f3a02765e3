namespace Korvella.Platform.Backend;

/// <summary>
/// Every call the game makes on Korvella's game backend: logins and registration, account recovery, the
/// social link, the display name, user data of the own and other accounts, the realtime token, friends, and
/// the player's own match history.
/// Each call completes once; a refused or failed request (the server down or too slow included) faults its
/// task with a <see cref="BackendException"/> whose code says why.
/// </summary>
public interface IBackendService : IGameBackend, IMatchHistory
{
    /// <summary>The account id after a successful login, else null.</summary>
    string? PlayFabId { get; }

    bool IsLoggedIn { get; }

    /// <summary>Logs in with a device's custom id, creating the account when missing and allowed.</summary>
    Task<BackendLogin> LoginWithCustomIdAsync(string customId, bool createAccount,
        CancellationToken cancellationToken = default);

    Task<BackendLogin> LoginWithEmailAsync(string email, string password,
        CancellationToken cancellationToken = default);

    /// <summary>Registers an e-mail account (no user name) and logs in to it.</summary>
    Task<BackendLogin> RegisterAsync(string email, string password, CancellationToken cancellationToken = default);

    /// <summary>Sends the account-recovery mail to <paramref name="email"/>.</summary>
    Task SendAccountRecoveryEmailAsync(string email, CancellationToken cancellationToken = default);

    /// <summary>Logs in with a social-network access token, creating the account when missing and allowed.</summary>
    Task<BackendLogin> LoginWithSocialAsync(string accessToken, bool createAccount,
        CancellationToken cancellationToken = default);

    /// <summary>
    /// Links a social-network account to the logged-in account; forcing moves it from another account.
    /// </summary>
    Task LinkSocialAccountAsync(string accessToken, bool forceLink, CancellationToken cancellationToken = default);

    Task UpdateDisplayNameAsync(string displayName, CancellationToken cancellationToken = default);

    /// <summary>Writes keys of the own user data with the given permission; a null value removes the key.</summary>
    Task UpdateUserDataAsync(IReadOnlyDictionary<string, string?> changes, UserDataPermission permission,
        CancellationToken cancellationToken = default);

    /// <summary>
    /// Buys pack <paramref name="index"/> of the purchase list <paramref name="list"/> ("Chats" or "Emoji") at
    /// the shop's price; refused with NotEnoughCoins, AlreadyOwned or UnknownItem.
    /// </summary>
    Task<ShopPurchase> BuyPackAsync(string list, int index, CancellationToken cancellationToken = default);

    /// <summary>
    /// Claims the free coins of <paramref name="reward"/> (the phrase only with <see cref="CoinReward.Phrase"/>);
    /// refused with RewardLimitReached once the day's rewards are had, or WrongPhrase.
    /// </summary>
    Task<CoinGrant> ClaimRewardAsync(CoinReward reward, string? phrase = null,
        CancellationToken cancellationToken = default);

    /// <summary>A token for the realtime room and chat services, for the realtime application id.</summary>
    Task<string> GetRealtimeTokenAsync(string applicationId, CancellationToken cancellationToken = default);

    /// <summary>The friend list, with social-network friends who play Korvella when asked.</summary>
    Task<IReadOnlyList<BackendFriend>> GetFriendsAsync(bool includeSocialFriends,
        CancellationToken cancellationToken = default);

    Task RemoveFriendAsync(string friendPlayFabId, CancellationToken cancellationToken = default);

    /// <summary>The own rating in each rules variant (a newcomer's where no rated match was played).</summary>
    Task<IReadOnlyList<BackendRating>> GetOwnRatingsAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// One page (from 0) of a variant's leaderboard ("classic", "master" or "quick"), best first; with
    /// <paramref name="friendsOnly"/>, among the own account and its friends.
    /// </summary>
    Task<BackendLeaderboard> GetLeaderboardAsync(string variant, bool friendsOnly, int page, int size,
        CancellationToken cancellationToken = default);

    /// <summary>Forgets the session ticket (logout).</summary>
    void LogOut();

    /// <summary>
    /// Ends the session on the server, so its ticket is refused from now on everywhere, and forgets it; the
    /// ticket is forgotten even when the server cannot be reached. Nothing to do when not logged in.
    /// </summary>
    Task SignOutAsync(CancellationToken cancellationToken = default);
}
