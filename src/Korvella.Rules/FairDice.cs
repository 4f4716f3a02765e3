using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Korvella.Rules;

/// <summary>
/// Dice that neither a device nor the server can bend on their own. At the start of a match the server
/// draws a secret and tells every device only its commitment (a SHA-256 of it). Each roll then mixes
/// that secret with a nonce the rolling device chose: the device cannot know the value before it asks,
/// and the server, bound by its commitment, cannot pick a secret to suit a roll. When the match is over
/// the server reveals the secret, and every device can check every roll it saw.
/// </summary>
public static class FairDice
{
    /// <summary>Bytes of a secret.</summary>
    public const int SecretBytes = 32;

    /// <summary>A nonce is 1 to 32 characters of decimal digits and ASCII letters.</summary>
    public const int MaxNonceLength = 32;

    public static byte[] NewSecret() => RandomNumberGenerator.GetBytes(SecretBytes);

    /// <summary>The commitment to a secret, as lowercase hexadecimal.</summary>
    public static string Commitment(ReadOnlySpan<byte> secret) =>
        Convert.ToHexString(SHA256.HashData(secret)).ToLowerInvariant();

    /// <summary>
    /// The value (1 to 6) of roll number <paramref name="index"/> of the match (from 0), made by
    /// <paramref name="seat"/> with <paramref name="nonce"/>.
    /// </summary>
    public static int Value(ReadOnlySpan<byte> secret, int index, int seat, string nonce)
    {
        var message = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{index};{seat};{nonce}"));
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(secret, message, mac);
        // 64 bits leave a bias of one part in 10^18 towards the low faces: none that play can feel.
        return (int)(BinaryPrimitives.ReadUInt64LittleEndian(mac) % 6) + 1;
    }

    public static bool IsNonce(string? text) =>
        text is { Length: >= 1 and <= MaxNonceLength } && text.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// Whether a revealed secret (hexadecimal) matches its commitment and gives every roll seen its value.
    /// </summary>
    public static bool Verify(string commitment, string secretHex, IEnumerable<FairRoll> rolls)
    {
        byte[] secret;
        try
        {
            secret = Convert.FromHexString(secretHex);
        }
        catch (FormatException)
        {
            return false;
        }

        if (secret.Length != SecretBytes || !string.Equals(Commitment(secret), commitment, StringComparison.Ordinal))
            return false;
        return rolls.All(r => Value(secret, r.Index, r.Seat, r.Nonce) == r.Value);
    }
}
