/*
 * Starts a real server on a temporary folder and checks the Unix modes of what lies in it. One
 * test prepares a folder with modes that are too open, the other lets the server create it. Both
 * register an account and request a recovery mail, so that database and outbox are in use, then
 * call AssertPrivate while the server still runs, because SQLite normally removes its WAL and
 * shared memory files on closing.
 */
using System.Security.Cryptography;
using Korvella.Server.Storage;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Storage;

/// <summary>The data folder is its user's alone, whatever modes it and its files had before the start.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderModeTests
{
    /// <summary>
    /// Each group of three bits is one octal digit, for owner, group and others: 110 100 100 reads
    /// 6 4 4.
    /// </summary>
    private const UnixFileMode Open = (UnixFileMode)0b110_100_100; // 0644
    private const UnixFileMode OpenFolder = (UnixFileMode)0b111_101_101; // 0755

    [SkippableFact]
    public async Task A_folder_made_0755_beforehand_and_its_files_are_closed_at_start()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        var dataDir = Directory.CreateTempSubdirectory("korvella-modes-").FullName;
        try
        {
            // CreateTempSubdirectory makes a folder private to its user, so it has to be opened up
            // for the test to mean anything.
            File.SetUnixFileMode(dataDir, OpenFolder);
            // What an older server left: an empty database, its WAL, a key and a mail, all world-readable.
            foreach (var name in new[] { "korvella.db", "korvella.db-wal" })
                File.WriteAllBytes(Path.Combine(dataDir, name), []);
            File.WriteAllText(Path.Combine(dataDir, "signing.key"),
                Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
            var outbox = Directory.CreateDirectory(Path.Combine(dataDir, "outbox")).FullName;
            File.WriteAllText(Path.Combine(outbox, "old.eml"), "Subject: old\r\n\r\nold link\r\n");
            // Set explicitly because the modes of new files depend on the umask; the recursive
            // listing also reaches the mail in the outbox.
            foreach (var file in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
                File.SetUnixFileMode(file, Open);
            File.SetUnixFileMode(outbox, OpenFolder);
            var notOurs = Path.Combine(dataDir, "notes.txt");
            File.WriteAllText(notOurs, "the operator's");
            File.SetUnixFileMode(notOurs, Open);

            await using (var server = await ServerInstance.StartAsync(dataDir: dataDir))
            {
                using var http = server.CreateClient();
                var api = new Api(http);
                var email = $"m{Guid.NewGuid():N}@example.org";
                await api.RegisterAsync(email);
                await api.OkAsync("recovery", new { email });
                AssertPrivate(dataDir);
            }

            // A file the server does not know must keep its mode, so closing every file in the
            // folder would fail here.
            Assert.Equal(Open, File.GetUnixFileMode(notOurs));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [SkippableFact]
    public async Task A_new_folder_gets_private_modes_for_what_the_server_and_sqlite_make()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        var parent = Directory.CreateTempSubdirectory("korvella-modes-").FullName;
        // Only the parent exists; the data folder is left for the server to create.
        var dataDir = Path.Combine(parent, "data");
        try
        {
            await using var server = await ServerInstance.StartAsync(dataDir: dataDir);
            using var http = server.CreateClient();
            var api = new Api(http);
            var email = $"n{Guid.NewGuid():N}@example.org";
            await api.RegisterAsync(email);
            await api.OkAsync("recovery", new { email });
            // AssertPrivate passes over missing database files, so their presence is asserted
            // first.
            Assert.True(File.Exists(Path.Combine(dataDir, "korvella.db-wal")), "SQLite keeps a WAL");
            Assert.True(File.Exists(Path.Combine(dataDir, "korvella.db-shm")), "SQLite keeps its shared memory");
            Assert.Single(Outbox.Messages(dataDir));
            AssertPrivate(dataDir);
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    /// <summary>The folder, the outbox 0700; the database, its WAL and SHM, the key and every mail 0600.</summary>
    private static void AssertPrivate(string dataDir)
    {
        var folders = new[] { dataDir, Path.Combine(dataDir, "outbox") }.Where(Directory.Exists).ToList();
        Assert.All(folders, f => Assert.Equal(DataFolder.FolderMode, File.GetUnixFileMode(f)));
        var files = new[] { "korvella.db", "korvella.db-wal", "korvella.db-shm", "signing.key" }
            .Select(f => Path.Combine(dataDir, f)).Where(File.Exists)
            .Concat(Directory.EnumerateFiles(Path.Combine(dataDir, "outbox")))
            .ToList();
        // Assert.All passes on an empty list, so this makes sure the database was really among the
        // files checked.
        Assert.Contains(files, f => f.EndsWith("korvella.db", StringComparison.Ordinal));
        // The message prints the mode in octal, for example 644.
        Assert.All(files, f => Assert.True(File.GetUnixFileMode(f) == DataFolder.FileMode,
            $"{f}: {Convert.ToString((int)File.GetUnixFileMode(f), 8)}"));
    }
}
