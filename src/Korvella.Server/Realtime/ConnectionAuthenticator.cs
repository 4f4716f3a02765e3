/*
 * Turns the first frame of a connection into either a verified Authentication or a refusal with a
 * cause and a message. TryAuthenticate parses the whole frame, then tests the claims from the
 * cheap comparisons to the token check, and the first failure decides the answer. Refuse fills in
 * the cause and reason for each failure. The class keeps no state between calls besides the
 * injected RealtimeTokens.
 */
using Korvella.Protocol;
using Korvella.Server.Tokens;

namespace Korvella.Server.Realtime;

/// <summary>
/// Reads the Authenticate frame both endpoints start with and checks it: the application id, a game
/// version, and the backend's token for the user id claimed. A refusal names its cause.
/// </summary>
public sealed class ConnectionAuthenticator(RealtimeTokens tokens)
{
    public const string TokenParameter = "Token";
    /// <summary>
    /// Optional: compared with the user id only when the client sends it.
    /// </summary>
    public const string UserNameParameter = "username";

    /// <summary>
    /// On true, authentication is set, cause is None and reason is empty; on false, authentication
    /// is null and the other two say why.
    /// </summary>
    public bool TryAuthenticate(ReadOnlySpan<byte> frame, out Authentication? authentication,
        out DisconnectCause cause, out string reason)
    {
        authentication = null;
        var reader = new FrameReader(frame);
        // The results of these reads are ignored and ExpectEnd alone decides, so no value may be
        // used before it. The order is the frame's layout.
        reader.TryReadOpCode(out _);
        reader.TryReadName(out var appId);
        reader.TryReadName(out var version);
        reader.TryReadName(out var userId);
        reader.TryReadStringTable(out var parameters);
        if (!reader.ExpectEnd())
            return Refuse(DisconnectCause.ProtocolError, "The authentication frame is malformed.", out cause,
                out reason);
        // Only the application id is trimmed; case still counts.
        if (!string.Equals(appId.Trim(), tokens.ApplicationId, StringComparison.Ordinal))
            return Refuse(DisconnectCause.WrongApplication, "This server serves another application.", out cause,
                out reason);
        if (string.IsNullOrWhiteSpace(version))
            return Refuse(DisconnectCause.WrongVersion, "A game version is required.", out cause, out reason);
        if (string.IsNullOrWhiteSpace(userId))
            return Refuse(DisconnectCause.InvalidAuthentication, "A user id is required.", out cause, out reason);
        // The user name parameter is the same account id; a different one is another player's.
        if (parameters.TryGetValue(UserNameParameter, out var userName)
            && !string.Equals(userName, userId, StringComparison.Ordinal))
            return Refuse(DisconnectCause.InvalidAuthentication, "The user name does not match the user id.", out cause,
                out reason);
        // A missing token is not refused here but left to Verify.
        parameters.TryGetValue(TokenParameter, out var token);
        var check = tokens.Verify(userId, token);
        if (!check.IsValid)
        {
            return check.Refusal switch
            {
                RealtimeTokenRefusal.Expired => Refuse(DisconnectCause.TokenExpired,
                    "The token has expired; log in again.", out cause, out reason),
                RealtimeTokenRefusal.WrongApplication => Refuse(DisconnectCause.WrongApplication,
                    "The token was issued for another application.", out cause, out reason),
                RealtimeTokenRefusal.WrongUser => Refuse(DisconnectCause.InvalidAuthentication,
                    "The token was issued to another user.", out cause, out reason),
                _ => Refuse(DisconnectCause.InvalidAuthentication, "The token is not valid.", out cause, out reason),
            };
        }

        // The id comes from the verified token check, not from the frame.
        authentication = new Authentication(check.AccountId!, version);
        cause = DisconnectCause.None;
        reason = "";
        return true;
    }

    /// <summary>
    /// Always returns false, so a caller can set both out values and leave in one statement.
    /// </summary>
    private static bool Refuse(DisconnectCause why, string message, out DisconnectCause cause, out string reason)
    {
        cause = why;
        reason = message;
        return false;
    }
}
