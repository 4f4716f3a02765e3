using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Korvella.Server.Tokens;

/// <summary>
/// Random bearer secrets (session tickets, reset links, access tokens, codes). Only their SHA-256 is
/// stored, so a copy of the database lets nobody sign in.
/// </summary>
public static class SecretTokens
{
    /// <summary>A new secret: 32 random bytes, base64url.</summary>
    public static string Create() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    /// <summary>What the database keeps of a secret.</summary>
    public static string Hash(string secret) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>A new account id: 16 upper-case hexadecimal digits.</summary>
    public static string NewAccountId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}
