using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Korvella.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Tokens;

/// <summary>
/// Salted slow password hashes in a self-describing text: <c>pbkdf2-sha256$600000$salt$hash</c> (salt and
/// hash in base64). The iteration count travels with each hash, so raising the setting later only changes
/// new hashes, and a login with an older, cheaper hash is told to store a fresh one.
/// </summary>
public sealed class PasswordHasher(IOptions<ServerSettings> settings)
{
    private const string Algorithm = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // Hash checked when no account matches, so an unknown address costs as long as a wrong password.
    private readonly Lazy<string> _decoy = new(() => Create("decoy", 0, settings.Value.PasswordIterations));

    public int Iterations => settings.Value.PasswordIterations;

    public string Hash(string password) => Create(password, SaltBytes, Iterations);

    /// <summary>True when <paramref name="password"/> matches <paramref name="stored"/>.</summary>
    /// <param name="needsRehash">set when the stored hash is cheaper than the current setting</param>
    public bool Verify(string password, string? stored, out bool needsRehash)
    {
        needsRehash = false;
        var parts = (stored ?? _decoy.Value).Split('$');
        if (parts.Length != 4 || parts[0] != Algorithm
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations)
            || iterations < 1)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations,
            HashAlgorithmName.SHA256, expected.Length);
        var matches = CryptographicOperations.FixedTimeEquals(actual, expected) && stored is not null;
        needsRehash = matches && iterations < Iterations;
        return matches;
    }

    private static string Create(string password, int saltBytes, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(Math.Max(saltBytes, SaltBytes));
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations,
            HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Algorithm, iterations.ToString(CultureInfo.InvariantCulture),
            Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }
}
