using System.Security.Cryptography;
using Korvella.Server.Hosting;
using Korvella.Server.Storage;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Tokens;

/// <summary>
/// The server's secret for signed tokens: the <c>SigningKey</c> setting when given, else the key file,
/// generated on first start with 32 random bytes and mode 0600. Each use derives its own sub-key, so a
/// token minted for one purpose never verifies for another.
/// </summary>
public sealed class SigningKey
{
    private readonly byte[] _master;

    public SigningKey(IOptions<ServerSettings> settings, DataFolder dataFolder, ILogger<SigningKey> logger)
    {
        var s = settings.Value;
        if (!string.IsNullOrWhiteSpace(s.SigningKey))
        {
            _master = Convert.FromBase64String(s.SigningKey);
        }
        else
        {
            var file = string.IsNullOrWhiteSpace(s.SigningKeyFile)
                ? Path.Combine(dataFolder.Path, "signing.key")
                : Path.GetFullPath(s.SigningKeyFile);
            _master = LoadOrCreate(file, logger);
        }
        if (_master.Length < 32)
            throw new InvalidOperationException("The signing key must be at least 32 bytes");
    }

    /// <summary>A 32-byte key for one purpose (e.g. "realtime"), derived from the master key with HKDF.</summary>
    public byte[] For(string purpose) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, _master, 32, info: System.Text.Encoding.UTF8.GetBytes(purpose));

    private static byte[] LoadOrCreate(string file, ILogger logger)
    {
        if (File.Exists(file))
            return Convert.FromBase64String(File.ReadAllText(file).Trim());
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var key = RandomNumberGenerator.GetBytes(32);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var stream = new FileStream(file, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(Convert.ToBase64String(key));
            logger.LogInformation("Generated a new signing key in {File}", file);
            return key;
        }
        catch (IOException) when (File.Exists(file))
        {
            // Another node sharing the folder won the race: use its key.
            return Convert.FromBase64String(File.ReadAllText(file).Trim());
        }
    }
}
