/*
 * Defines the JSON shapes that BackendEndpoints binds from requests and sends as replies. Text and
 * list fields in requests are nullable because a client may leave them out, and the handlers check
 * them; a missing bool arrives as false.
 */
namespace Korvella.Server.Backend;

/// <summary>The request and reply bodies of the backend API (JSON, camelCase).</summary>
public static class BackendContracts
{
    public sealed record CustomIdLogin(string? CustomId, bool CreateAccount);

    public sealed record EmailLogin(string? Email, string? Password);

    public sealed record Registration(string? Email, string? Password, bool RequireUsername);

    public sealed record RecoveryRequest(string? Email);

    public sealed record SocialLogin(string? AccessToken, bool CreateAccount);

    public sealed record SocialLink(string? AccessToken, bool ForceLink);

    public sealed record DisplayNameUpdate(string? DisplayName);

    /// <summary>
    /// A blank PlayFabId means the caller's own account, and missing or empty Keys ask for all
    /// readable records.
    /// </summary>
    public sealed record UserDataQuery(string? PlayFabId, IReadOnlyList<string>? Keys);

    /// <summary>
    /// A null value inside Data removes that key, just like naming it in KeysToRemove.
    /// </summary>
    public sealed record UserDataUpdate(string? PlayFabId, Dictionary<string, string?>? Data,
        IReadOnlyList<string>? KeysToRemove, string? Permission);

    public sealed record RealtimeTokenRequest(string? ApplicationId);

    public sealed record FriendListRequest(bool IncludeSocialFriends);

    public sealed record FriendChange(string? FriendPlayFabId);

    public sealed record LoginReply(string PlayFabId, string SessionTicket, bool NewlyCreated,
        DateTimeOffset TicketExpires);

    public sealed record UserDataReply(string PlayFabId, IReadOnlyDictionary<string, UserDataRecord> Data);

    public sealed record RealtimeTokenReply(string Token);

    public sealed record FriendListReply(IReadOnlyList<FriendRow> Friends);
}
