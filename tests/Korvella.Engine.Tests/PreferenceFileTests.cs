/*
 * Checks how Preferences starts on odd things at its path and how several instances share one
 * file. The tests put something at the path, open one or more instances, change keys, save, and
 * then open a new instance to see what reached the disk. A save is expected to merge the
 * instance's own changes into the file's current content, which is why the order of opens, changes
 * and saves matters in the shared-file tests.
 */
using System.Diagnostics;
using Korvella.Engine.Storage;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

/// <summary>What is at the preferences path when the app starts, and two apps sharing one folder.</summary>
public sealed class PreferenceFileTests : HostTest
{
    /// <summary>
    /// The 5 differs from the fallback of 7 used below, so the value read tells whether the file
    /// was taken in.
    /// </summary>
    private const string Valid = "{\"coins\": 5}";

    private string PrefsPath => Path.Combine(Root, "config", "preferences.json");
    private string Folder => Path.GetDirectoryName(PrefsPath)!;

    /// <summary>
    /// Each call builds a separate instance that reads the path by itself, which is how the tests
    /// stand in for two apps or a restart.
    /// </summary>
    private Preferences Open(Log? log = null) => new(PrefsPath, log);

    /// <summary>One thing at the path: how it is made, what the app then reads, whether it is kept aside.</summary>
    public sealed record FileCase(string Name, Func<string, IDisposable?> Make, int Coins, bool KeptAside,
        bool Saves = true)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The two megabytes of spaces end in JSON that would parse, so that file is put aside for its
    /// size. The folder is the one case where saving stays impossible.
    /// </summary>
    public static TheoryData<FileCase> Files => new()
    {
        new FileCase("a valid file", p => Write(p, Valid), 5, false),
        new FileCase("a link to a valid file", p =>
        {
            Write(p + ".real", Valid);
            File.CreateSymbolicLink(p, p + ".real");
            return null;
        }, 5, false),
        new FileCase("a valid file another program reads", p =>
        {
            Write(p, Valid);
            // The stream is returned, not disposed, so the file stays open while the preferences
            // are being read.
            return new FileStream(p, FileMode.Open, FileAccess.Read, FileShare.Read);
        }, 5, false),
        new FileCase("a valid file another program holds locked", p =>
        {
            Write(p, Valid);
            return new FileStream(p, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        }, 7, false),
        new FileCase("an empty file", p => Write(p, ""), 7, false),
        new FileCase("a pipe", p =>
        {
            // Opening a pipe for reading normally blocks until a writer comes, and here none does.
            using var mkfifo = Process.Start("mkfifo", p);
            mkfifo.WaitForExit();
            return null;
        }, 7, false),
        new FileCase("a link to /dev/zero", p =>
        {
            File.CreateSymbolicLink(p, "/dev/zero");
            return null;
        }, 7, false),
        new FileCase("a link to nothing", p =>
        {
            File.CreateSymbolicLink(p, p + ".gone");
            return null;
        }, 7, false),
        new FileCase("a folder", p =>
        {
            Directory.CreateDirectory(p);
            return null;
        }, 7, false, Saves: false),
        new FileCase("two megabytes of valid JSON", p => Write(p, new string(' ', 2 << 20) + Valid), 7, true),
        new FileCase("text that does not parse", p => Write(p, "{\"coins\": 5"), 7, true),
    };

    [Theory]
    [MemberData(nameof(Files), DisableDiscoveryEnumeration = true)]
    public void Only_a_file_that_does_not_parse_is_kept_aside_and_nothing_at_the_path_hangs_or_floods_the_start(
        FileCase file)
    {
        // The folder has to exist before Make runs, because the cases create their file, link or
        // pipe straight inside it.
        Directory.CreateDirectory(Folder);
        var holder = file.Make(PrefsPath);
        using var log = new Log(null, console: false);
        Preferences prefs;
        try
        {
            // A start that waits on a pipe or reads a device for ever fails here instead of hanging the run.
            var opening = Task.Run(() => Open(log));
            Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), "opening the preferences did not return");
            prefs = opening.Result;
            Assert.Equal(file.Coins, prefs.GetInt("coins", 7));
            var aside = Directory.GetFiles(Folder, "preferences.json.corrupt-*");
            Assert.Equal(file.KeptAside, aside.Length == 1);
            // A link counts as still present by its own LinkTarget, even when what it points to is
            // gone.
            Assert.Equal(!file.KeptAside, Path.Exists(PrefsPath) || new FileInfo(PrefsPath).LinkTarget != null);
        }
        finally
        {
            // The other program's handle must be released before the save below, or the locked
            // case could not be written.
            holder?.Dispose();
        }

        prefs.SetString("name", "Ada");
        prefs.Save();
        // A save that fails leaves the instance dirty, so the changes are still pending.
        Assert.Equal(!file.Saves, prefs.IsDirty);
        if (file.Saves)
        {
            var again = Open();
            Assert.Equal("Ada", again.GetString("name"));
            // The locked file gave 7 at the start, but the save after its release merges with the
            // content on disk, so the 5 comes back.
            Assert.Equal(file.Coins == 5 || file.Name.Contains("locked") ? 5 : 7, again.GetInt("coins", 7));
        }
    }

    [Fact]
    public void A_save_while_the_file_is_locked_waits_and_then_keeps_the_keys_it_could_not_read()
    {
        Directory.CreateDirectory(Folder);
        Write(PrefsPath, "{\"coins\": 5, \"LoggedType\": 2}");
        using var log = new Log(null, console: false);
        Preferences prefs;
        // The lock covers both the open and the first save, so the instance has neither read the
        // old keys nor may replace them.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            prefs = Open(log);
            prefs.SetInt("LoggedType", 3);
            prefs.Save();
            Assert.True(prefs.IsDirty, "saved over a file it could not read");
        }

        Assert.Equal("{\"coins\": 5, \"LoggedType\": 2}", File.ReadAllText(PrefsPath));
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt-*"));
        // With the lock gone, the same pending change goes through: LoggedType becomes 3, and
        // coins is picked up from the file.
        prefs.Save();

        var again = Open();
        Assert.Equal(5, again.GetInt("coins"));
        Assert.Equal(3, again.GetInt("LoggedType"));
        Assert.Equal(5, prefs.GetInt("coins"));
    }

    [Fact]
    public void Two_apps_on_one_folder_keep_each_others_keys_and_each_key_its_last_value()
    {
        var first = Open();
        var second = Open();
        first.SetInt("a", 1);
        first.SetInt("shared", 1);
        second.SetInt("b", 2);
        second.SetInt("shared", 2);
        first.Save();
        second.Save();
        // This save must carry just the new key. Writing the old shared value of 1 again would
        // undo the 2 that second stored in between.
        first.SetInt("later", 3);
        first.Save();

        var file = Open();
        Assert.Equal((1, 2, 2, 3), (file.GetInt("a"), file.GetInt("b"), file.GetInt("shared"), file.GetInt("later")));
        Assert.Equal(2, first.GetInt("b"));
    }

    [Fact]
    public void A_deletion_by_one_app_is_not_undone_by_the_other_and_reaches_keys_it_never_saw()
    {
        var setup = Open();
        setup.SetInt("keep", 1);
        setup.SetInt("dropped-by-second", 1);
        setup.SetInt("dropped-by-first", 1);
        setup.Save();
        var first = Open();
        var second = Open();
        second.DeleteKey("dropped-by-second");
        second.Save();
        // The first instance still remembers dropped-by-second from its own open, and its save
        // must not bring that key back.
        first.DeleteKey("dropped-by-first");
        first.SetInt("x", 1);
        first.Save();
        second.SetInt("y", 1);
        second.Save();
        var third = Open();
        second.SetInt("fresh", 1);
        second.Save();
        // The third instance opened before fresh was written, so the deletion has to be recorded
        // for a key it does not hold.
        third.DeleteKey("fresh");
        third.SetInt("z", 1);
        third.Save();

        Assert.Equal(["keep", "x", "y", "z"], Open().Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Delete_all_empties_the_file_of_every_app_and_later_values_stay()
    {
        var first = Open();
        var second = Open();
        second.SetInt("b", 2);
        second.Save();
        // The first instance never read b, yet clearing must remove it from the file; after is set
        // later and therefore survives.
        first.DeleteAll();
        first.SetInt("after", 1);
        first.Save();

        Assert.Equal(["after"], Open().Keys);
    }

    [Fact]
    public void Two_apps_saving_at_the_same_time_lose_no_key()
    {
        const int rounds = 40;
        var apps = new[] { Open(), Open() };
        var failures = new List<Exception>();
        var threads = apps.Select((prefs, n) => new Thread(() =>
        {
            try
            {
                for (var i = 0; i < rounds; i++)
                {
                    // Every key is unique to one app and round, so a lost update shows up as a
                    // count below 80.
                    prefs.SetInt($"app{n}-{i}", i);
                    prefs.Save();
                    Assert.False(prefs.IsDirty, $"app {n} could not save round {i}");
                }
            }
            catch (Exception e)
            {
                // An exception that left the thread would end the whole test process, so it is
                // collected here and asserted after the joins.
                lock (failures)
                    failures.Add(e);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Empty(failures);
        var file = Open();
        Assert.Equal(2 * rounds, file.Keys.Count);
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    [Fact]
    public void A_save_leaves_the_temporary_file_of_another_writer_alone()
    {
        // An older build mid-write, on the one fixed name those used.
        Directory.CreateDirectory(Folder);
        var theirs = PrefsPath + ".tmp";
        // The handle stays open without sharing until the test ends, as a writer at work would
        // hold it.
        using var other = new FileStream(theirs, FileMode.Create, FileAccess.Write, FileShare.None);
        other.Write("{\"half"u8);
        other.Flush();

        var prefs = Open();
        prefs.SetInt("coins", 1);
        prefs.Save();

        Assert.False(prefs.IsDirty);
        Assert.Equal(1, Open().GetInt("coins"));
        Assert.True(File.Exists(theirs));
        // Six bytes are what was written above, so the file was neither truncated nor appended to.
        Assert.Equal(6, new FileInfo(theirs).Length);
    }

    /// <summary>
    /// Returns null so that a case which holds nothing open can use it directly as its Make
    /// function.
    /// </summary>
    private static IDisposable? Write(string path, string text)
    {
        File.WriteAllText(path, text);
        return null;
    }
}
