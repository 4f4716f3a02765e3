/*
 * Holds the backend's refusals as ready-made ApiError values, each pairing an HTTP status with a
 * code string and a sentence to show. The fields are built once, when the class is initialised,
 * and the same instances serve every later refusal, so nothing about a single request can go into
 * them. A refusal whose text depends on the input is built by a method instead, as NotAnInteger
 * does. Several code strings differ from their field's name, so renaming a field changes nothing
 * on the wire, while editing the string does.
 */
namespace Korvella.Server.Backend;

/// <summary>Every refusal of the backend API. The codes are part of the API; the messages are for players.</summary>
public static class BackendErrors
{
    public static readonly ApiError InvalidTitleId =
        new(400, "InvalidTitleId", "This game is not known to the server (wrong title id)");
    public static readonly ApiError InvalidRequest = new(400, "InvalidRequest", "The request is incomplete");
    public static readonly ApiError InvalidEmailAddress = new(400, "InvalidEmailAddress", "Invalid email address");
    /// <summary>
    /// The limits in this text are plain words, not computed. ResetPages.SetPassword tests the same
    /// 6 to 100 range with its own literals, so a new limit has to be entered in each place.
    /// </summary>
    public static readonly ApiError InvalidPassword =
        new(400, "InvalidPassword", "Password must be between 6 and 100 characters");
    public static readonly ApiError EmailAddressNotAvailable =
        new(409, "EmailAddressNotAvailable", "Email address not available");
    /// <summary>
    /// One message covers both a wrong address and a wrong password, so the answer does not tell
    /// which of the two failed.
    /// </summary>
    public static readonly ApiError InvalidEmailOrPassword =
        new(401, "InvalidEmailOrPassword", "Invalid email address or password");
    public static readonly ApiError AccountNotFound = new(404, "AccountNotFound", "Account not found");
    /// <summary>
    /// Shares status 401 with InvalidEmailOrPassword and InvalidSocialToken; only the code tells an
    /// expired session from a failed sign-in.
    /// </summary>
    public static readonly ApiError NotAuthenticated =
        new(401, "NotAuthenticated", "Your session has expired, please log in again");
    public static readonly ApiError InvalidSocialToken =
        new(401, "InvalidSocialToken", "The social network did not accept this sign-in");
    /// <summary>
    /// Uses 409 because the request is well formed but conflicts with what is already stored, as
    /// with the other 409 entries here.
    /// </summary>
    public static readonly ApiError SocialAccountAlreadyLinked =
        new(409, "LinkedAccountAlreadyClaimed", "This social account is already linked to another player");
    public static readonly ApiError NotYourAccount =
        new(403, "NotAllowed", "You can only change your own account");
    public static readonly ApiError InvalidDisplayName = new(400, "InvalidDisplayName", "Invalid display name");
    public static readonly ApiError InvalidUserDataKey = new(400, "InvalidUserDataKey", "Invalid data key");
    public static readonly ApiError UserDataValueTooLong =
        new(400, "UserDataValueTooLong", "A value is too long");
    public static readonly ApiError TooManyUserDataKeys =
        new(400, "TooManyUserDataKeys", "Too many data keys");
    public static readonly ApiError InvalidPermission =
        new(400, "InvalidPermission", "Permission must be Public or Private");
    public static readonly ApiError InvalidRealtimeApplication =
        new(400, "InvalidRealtimeApplication", "Unknown realtime application id");
    public static readonly ApiError CannotFriendSelf =
        new(400, "CannotAddSelfAsFriend", "You cannot befriend yourself");
    public static readonly ApiError AlreadyFriends = new(409, "UsersAlreadyFriends", "You are already friends");
    public static readonly ApiError NotFriends = new(404, "FriendNotFound", "This player is not on your friend list");
    public static readonly ApiError TooManyFriends = new(400, "TooManyFriends", "Your friend list is full");
    /// <summary>
    /// Shares status 429 with RewardLimitReached, whose text asks for a wait until tomorrow, so a
    /// client that retries on the status alone would treat the two alike.
    /// </summary>
    public static readonly ApiError TooManyRequests =
        new(429, "TooManyRequests", "Too many requests, please try again later");
    public static readonly ApiError MailFailed =
        new(503, "MailNotSent", "The recovery mail could not be sent, please try again later");
    public static readonly ApiError StorageUnavailable =
        new(503, "StorageUnavailable", "The server cannot save right now; try again in a moment.");
    public static readonly ApiError ServerOwnedKey =
        new(400, "ServerOwnedKey", "Coins and bought packs are kept by the server and cannot be written");
    public static readonly ApiError UnknownItem = new(400, "UnknownItem", "The shop has no such pack");
    public static readonly ApiError AlreadyOwned = new(409, "AlreadyOwned", "You already own this pack");
    public static readonly ApiError NotEnoughCoins = new(409, "NotEnoughCoins", "You do not have enough coins");
    public static readonly ApiError UnknownReward = new(400, "UnknownReward", "There is no such reward");
    public static readonly ApiError RewardLimitReached =
        new(429, "RewardLimitReached", "You have had today's rewards of this kind; come back tomorrow");
    public static readonly ApiError WrongPhrase = new(403, "WrongPhrase", "That phrase gives nothing");
    /// <summary>
    /// The upper size is left unnamed because this text is fixed at start and cannot quote a
    /// configured number.
    /// </summary>
    public static readonly ApiError InvalidPage =
        new(400, "InvalidPage", "The page must be a whole number from 0, and its size from 1 to the server's most");
    public static readonly ApiError MatchNotFound = new(404, "MatchNotFound", "There is no such match in your history");

    /// <summary>The refusal of a numeric profile key whose value is not a whole number.</summary>
    public static ApiError NotAnInteger(string key) =>
        new(400, "InvalidUserDataValue", $"{key} must be a whole number");
}
