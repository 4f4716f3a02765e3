/*
 * Keeps all names and values as one JSON dictionary, encrypted as a single block. Nothing is
 * cached: Get decrypts the file on each call, while Set and Delete read the whole dictionary,
 * change it and write it back. ReadAll and WriteAll turn file and decryption failures into an
 * empty dictionary or false.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Korvella.Platform.Credentials;

/// <summary>
/// Secrets in a file of the state folder, sealed with AES-GCM under a random key kept in a second file.
/// Both files are readable only by the user (0600) and written whole through a temporary file, so a
/// crash leaves the old values. A file that does not open or authenticate reads as empty and is replaced
/// at the next write.
/// </summary>
public sealed class EncryptedFileCredentialStore : ICredentialStore
{
    public const string FileName = "credentials.bin";
    public const string KeyFileName = "credentials.key";
    private const int KeyBytes = 32;
    /// <summary>
    /// The file holds nonce, tag, then ciphertext as long as the JSON, so an empty dictionary, {},
    /// takes 12 + 16 + 2 = 30 bytes.
    /// </summary>
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string _dir;
    /// <summary>
    /// Held from read to write back, so two Set calls can't start from the same dictionary and lose
    /// one change.
    /// </summary>
    private readonly object _gate = new();

    public EncryptedFileCredentialStore(string dir) => _dir = dir;

    public string FilePath => Path.Combine(_dir, FileName);

    public string KeyPath => Path.Combine(_dir, KeyFileName);

    public string? Get(string name)
    {
        lock (_gate)
            return ReadAll().GetValueOrDefault(name);
    }

    public bool Set(string name, string value)
    {
        lock (_gate)
        {
            var all = ReadAll();
            all[name] = value;
            return WriteAll(all);
        }
    }

    public void Delete(string name)
    {
        lock (_gate)
        {
            var all = ReadAll();
            if (all.Remove(name))
                WriteAll(all);
        }
    }

    private Dictionary<string, string> ReadAll()
    {
        try
        {
            if (!File.Exists(FilePath) || !File.Exists(KeyPath))
                return [];
            var key = File.ReadAllBytes(KeyPath);
            var sealedBytes = File.ReadAllBytes(FilePath);
            // Under 28 bytes the slices below would throw an ArgumentOutOfRangeException, which
            // the catch does not take.
            if (key.Length != KeyBytes || sealedBytes.Length < NonceBytes + TagBytes)
                return [];
            var nonce = sealedBytes.AsSpan(0, NonceBytes);
            var tag = sealedBytes.AsSpan(NonceBytes, TagBytes);
            var cipher = sealedBytes.AsSpan(NonceBytes + TagBytes);
            var plain = new byte[cipher.Length];
            using (var aes = new AesGcm(key, TagBytes))
                aes.Decrypt(nonce, cipher, tag, plain);
            return JsonSerializer.Deserialize<Dictionary<string, string>>(plain) ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException
                                       or JsonException)
        {
            return [];
        }
    }

    private bool WriteAll(Dictionary<string, string> all)
    {
        try
        {
            Directory.CreateDirectory(_dir);
            var key = File.Exists(KeyPath) ? File.ReadAllBytes(KeyPath) : null;
            // A key of the right length is kept, since the existing file opens only with it. A new
            // key is saved before the data, so a failed save leaves no data sealed under a lost
            // key.
            if (key is not { Length: KeyBytes })
            {
                key = RandomNumberGenerator.GetBytes(KeyBytes);
                WritePrivate(KeyPath, key);
            }

            var plain = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(all));
            var output = new byte[NonceBytes + TagBytes + plain.Length];
            var nonce = output.AsSpan(0, NonceBytes);
            // GCM must not repeat a nonce under one key, so each write draws a new one and stores
            // it with the data.
            RandomNumberGenerator.Fill(nonce);
            using (var aes = new AesGcm(key, TagBytes))
                aes.Encrypt(nonce, plain, output.AsSpan(NonceBytes + TagBytes), output.AsSpan(NonceBytes, TagBytes));
            WritePrivate(FilePath, output);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            return false;
        }
    }

    private static void WritePrivate(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(temp, options))
            stream.Write(bytes);
        // The create mode applies only to a new file; a temporary file left by an interrupted
        // write would keep its old mode.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(temp, OwnerOnly);
        // The stream is closed by now, and the temporary file is in the target's folder, so the
        // move can replace the target by a rename.
        File.Move(temp, path, overwrite: true);
    }
}
