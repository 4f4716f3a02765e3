/*
 * Checks that the file-backed credential store returns its values through a new instance and
 * treats damaged data as empty. xUnit creates the class anew for each case, so each one works in
 * its own temporary folder, which Dispose deletes. Opening further stores on the same folder
 * proves that values come from disk and not from memory.
 */
using Korvella.Platform.Credentials;

namespace Korvella.Game.Tests.Account;

/// <summary>The encrypted file that keeps the e-mail login when the desktop has no Secret Service.</summary>
public sealed class CredentialStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korvella-credentials-").FullName;

    [Fact]
    public void Values_survive_a_new_store_and_the_files_are_sealed_and_private()
    {
        var store = new EncryptedFileCredentialStore(_dir);
        Assert.True(store.Set("email_account", "who@example.com"));
        // The umlauts, semicolon and both kinds of quotes would show any loss through encoding or
        // escaping.
        Assert.True(store.Set("password", "pässwörd;'\""));
        var again = new EncryptedFileCredentialStore(_dir);
        Assert.Equal(("who@example.com", "pässwörd;'\""), (again.Get("email_account"), again.Get("password")));
        var bytes = File.ReadAllBytes(store.FilePath);
        Assert.DoesNotContain("who@example.com", System.Text.Encoding.UTF8.GetString(bytes));
        // Unix file modes do not exist on Windows, where asking for them throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.FilePath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.KeyPath));
        }

        again.Delete("password");
        Assert.Null(new EncryptedFileCredentialStore(_dir).Get("password"));
        Assert.Equal("who@example.com", new EncryptedFileCredentialStore(_dir).Get("email_account"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("flip")]
    [InlineData("other-key")]
    public void A_damaged_file_or_key_reads_as_empty_and_is_replaced_by_the_next_write(string damage)
    {
        var store = new EncryptedFileCredentialStore(_dir);
        store.Set("password", "secret");
        switch (damage)
        {
            case "garbage":
                File.WriteAllText(store.FilePath, "not sealed");
                break;
            case "flip":
                var bytes = File.ReadAllBytes(store.FilePath);
                // Flips a single bit in the last byte. The length stays the same, so only a check
                // of the contents can notice the damage.
                bytes[^1] ^= 0x40;
                File.WriteAllBytes(store.FilePath, bytes);
                break;
            default:
                File.WriteAllBytes(store.KeyPath, new byte[32]);
                break;
        }

        Assert.Null(store.Get("password"));
        Assert.True(store.Set("email_account", "a@b.cd"));
        Assert.Equal("a@b.cd", new EncryptedFileCredentialStore(_dir).Get("email_account"));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
