using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Korvella.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Tokens;

/// <summary>
/// Issues and verifies the realtime authentication tokens that the backend hands a logged-in client and
/// that the realtime room and chat services check when the client connects.
/// <para>
/// Realtime code verifies with <c>Verify(userId, token)</c>: inject <see cref="RealtimeTokens"/> (a singleton)
/// and accept the connection only when the returned <see cref="RealtimeTokenCheck.IsValid"/>; then
/// <see cref="RealtimeTokenCheck.AccountId"/> is the authenticated account, which is the user id,
/// nickname and chat id the server stamps on everything that connection sends.
/// </para>
/// A token is <c>v1.{payload}.{mac}</c>: base64url JSON (account, application id, expiry) and an
/// HMAC-SHA256 with a key derived from the server's signing key. It is stateless, so every node that
/// shares the signing key accepts it.
/// </summary>
public sealed class RealtimeTokens(SigningKey signingKey, IOptions<ServerSettings> settings, TimeProvider time)
{
    private const string Prefix = "v1.";
    private readonly byte[] _key = signingKey.For("realtime-token");

    /// <summary>The realtime application id tokens are issued for (the trimmed setting).</summary>
    public string ApplicationId => settings.Value.RealtimeAppId.Trim();

    /// <summary>Mints a token for <paramref name="accountId"/>, valid for the configured lifetime.</summary>
    public string Issue(string accountId)
    {
        var expires = time.GetUtcNow().Add(settings.Value.RealtimeTokenLifetime).ToUnixTimeSeconds();
        var payload = JsonSerializer.SerializeToUtf8Bytes(new TokenPayload(accountId, ApplicationId, expires));
        var body = Base64Url.EncodeToString(payload);
        return Prefix + body + "." + Base64Url.EncodeToString(Mac(body));
    }

    /// <summary>
    /// Checks that <paramref name="token"/> was issued by this server (or a node sharing its key) to
    /// <paramref name="userId"/> for this realtime application and has not expired.
    /// </summary>
    public RealtimeTokenCheck Verify(string? userId, string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 1024 || !token.StartsWith(Prefix, StringComparison.Ordinal))
            return RealtimeTokenCheck.Refused(RealtimeTokenRefusal.Malformed);
        var parts = token[Prefix.Length..].Split('.');
        if (parts.Length != 2)
            return RealtimeTokenCheck.Refused(RealtimeTokenRefusal.Malformed);
        byte[] mac;
        byte[] payloadBytes;
        try
        {
            mac = Base64Url.DecodeFromChars(parts[1]);
            payloadBytes = Base64Url.DecodeFromChars(parts[0]);
        }
        catch (FormatException)
        {
            return RealtimeTokenCheck.Refused(RealtimeTokenRefusal.Malformed);
        }
        if (!CryptographicOperations.FixedTimeEquals(mac, Mac(parts[0])))
            return RealtimeTokenCheck.Refused(RealtimeTokenRefusal.BadSignature);
        TokenPayload? payload;
        try
        {
            payload = JsonSerializer.Deserialize<TokenPayload>(payloadBytes);
        }
        catch (JsonException)
        {
            return RealtimeTokenCheck.Refused(RealtimeTokenRefusal.Malformed);
        }
        if (payload is null || string.IsNullOrEmpty(payload.Sub))
            return RealtimeTokenCheck.Refused(RealtimeTokenRefusal.Malformed);
        if (payload.Exp <= time.GetUtcNow().ToUnixTimeSeconds())
            return RealtimeTokenCheck.Refused(RealtimeTokenRefusal.Expired);
        if (!string.Equals(payload.App, ApplicationId, StringComparison.Ordinal))
            return RealtimeTokenCheck.Refused(RealtimeTokenRefusal.WrongApplication);
        if (!string.Equals(payload.Sub, userId, StringComparison.Ordinal))
            return RealtimeTokenCheck.Refused(RealtimeTokenRefusal.WrongUser);
        return RealtimeTokenCheck.Accepted(payload.Sub);
    }

    private byte[] Mac(string body) => HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body));

    private sealed record TokenPayload(string Sub, string App, long Exp);
}
