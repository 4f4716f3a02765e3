namespace Korvella.Platform.Backend;

/// <summary>
/// The codes the client itself gives a failed request; a refusal by the server carries the server's code
/// (for example "InvalidEmailOrPassword", "TooManyRequests", "InvalidTitleId").
/// </summary>
public static class BackendErrorCodes
{
    /// <summary>The server could not be reached (down, refused, no network).</summary>
    public const string ConnectionFailed = "ConnectionFailed";

    /// <summary>The server did not answer within the client's time-out.</summary>
    public const string Timeout = "Timeout";

    /// <summary>The server answered something that is not the API's JSON.</summary>
    public const string InvalidResponse = "InvalidResponse";

    /// <summary>A call that needs a login was made before one succeeded.</summary>
    public const string NotLoggedIn = "NotAuthenticated";

    public const string TooManyRequests = "TooManyRequests";

    /// <summary>
    /// The server is up but cannot save (its disk is full or its database unreachable): the request can be
    /// made again in a moment, and the message says so to the player.
    /// </summary>
    public const string StorageUnavailable = "StorageUnavailable";

    // The server's refusals of coin and shop requests that the game answers with its own notices.

    /// <summary>The balance does not cover the price.</summary>
    public const string NotEnoughCoins = "NotEnoughCoins";

    /// <summary>The pack is in the purchase list already.</summary>
    public const string AlreadyOwned = "AlreadyOwned";

    /// <summary>The shop sells no such pack.</summary>
    public const string UnknownItem = "UnknownItem";

    /// <summary>The account has had as many rewards of the kind today as the server pays.</summary>
    public const string RewardLimitReached = "RewardLimitReached";

    /// <summary>The coin phrase was not the server's.</summary>
    public const string WrongPhrase = "WrongPhrase";

    /// <summary>A user-data write named a key only the server writes (the balance, the purchase lists).</summary>
    public const string ServerOwnedKey = "ServerOwnedKey";
}
