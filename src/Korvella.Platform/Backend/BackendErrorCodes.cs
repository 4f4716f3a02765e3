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
}
