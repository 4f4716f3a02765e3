/*
 * Checks what a single Preferences instance stores, reads back and does when its file is broken or
 * cannot be written. The constructor reads the file, setters and deletions change memory and mark
 * it dirty, and Save or a due AutoSave writes it out. Tests therefore confirm a result by opening
 * a second instance on the same path, which sees just what reached the disk. The last test runs
 * the same cycle through a host's frame.
 */
using Korvella.Engine.Storage;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

public sealed class PreferencesTests : HostTest
{
    private string PrefsPath => Path.Combine(Root, "config", "preferences.json");

    private Preferences Open(Log? log = null) => new(PrefsPath, log);

    [Fact]
    public void Values_survive_a_save_and_a_reload_from_the_file()
    {
        var prefs = Open();
        prefs.SetInt("coins", 2500);
        prefs.SetInt("negative", -7);
        // Quotes, a character outside ASCII and a surrogate pair each need correct escaping or
        // encoding to come back unchanged.
        prefs.SetString("name", "Ada \"the\" Player ✓ 😀");
        prefs.SetString("empty", "");
        prefs.SetString("line", "a\nb\\c");
        prefs.Save();

        var again = Open();
        Assert.Equal(2500, again.GetInt("coins"));
        Assert.Equal(-7, again.GetInt("negative"));
        Assert.Equal("Ada \"the\" Player ✓ 😀", again.GetString("name"));
        Assert.True(again.HasKey("empty"));
        // A stored empty string is a value, so the fallback must not replace it.
        Assert.Equal("", again.GetString("empty", "fallback"));
        Assert.Equal("a\nb\\c", again.GetString("line"));
        Assert.Equal(["coins", "empty", "line", "name", "negative"], again.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Frame_save_into_an_unwritable_folder_logs_once_waits_and_saves_once_the_folder_is_back()
    {
        // A file where the config folder should be: every write fails until it is gone.
        Directory.CreateDirectory(Root);
        var blocker = Path.Combine(Root, "config");
        File.WriteAllText(blocker, "not a folder");
        using var log = new Log(null, console: false);
        var prefs = Open(log);
        prefs.SetInt("coins", 10);
        // These frames run from 0 to about 1.98 seconds. The attempt at 0 fails and logs, and the
        // rest fall within the wait, hence the single line.
        for (var frame = 0; frame < 120; frame++)
            prefs.AutoSave(frame / 60.0);
        Assert.Single(log.Recent, line => line.Contains("could not be saved"));

        File.Delete(blocker);
        // The folder can be made again, but 2.5 seconds is still inside the wait that began at 0.
        // This holds as long as RetrySeconds is above 2.5.
        prefs.AutoSave(2.5);
        Assert.True(prefs.IsDirty, "the frame's save tried again before the wait was over");
        prefs.AutoSave(Preferences.RetrySeconds + 0.1);
        Assert.False(prefs.IsDirty);
        Assert.Equal(10, Open().GetInt("coins"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_reload()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.SetString("b", "two");
        prefs.SetInt("c", 3);
        prefs.Save();
        prefs.DeleteKey("a");
        prefs.Save();
        var reloaded = Open();
        Assert.False(reloaded.HasKey("a"));
        // Without an explicit default, a missing number reads as 0.
        Assert.Equal(0, reloaded.GetInt("a"));
        Assert.True(reloaded.HasKey("b"));

        reloaded.DeleteAll();
        reloaded.Save();
        Assert.Empty(Open().Keys);
    }

    [Fact]
    public void Reading_a_key_as_the_other_type_or_a_missing_key_gives_the_default()
    {
        var prefs = Open();
        prefs.SetInt("coins", 10);
        prefs.SetString("name", "x");
        // A value of the other type is treated like a missing one, with no conversion between text
        // and number.
        Assert.Equal(-1, prefs.GetInt("name", -1));
        Assert.Equal("none", prefs.GetString("coins", "none"));
        Assert.Equal(-1, prefs.GetInt("missing", -1));
        Assert.Equal("none", prefs.GetString("missing", "none"));
    }

    [Fact]
    public void Save_replaces_the_file_whole_and_leaves_no_temporary_file()
    {
        var prefs = Open();
        // The first value is far longer than the second, so an overwrite in place that did not
        // shorten the file would leave its tail behind.
        prefs.SetString("big", new string('x', 100_000));
        prefs.Save();
        prefs.SetString("big", "small");
        prefs.Save();
        var folder = Path.GetDirectoryName(PrefsPath)!;
        // The lock file stays: deleting it would let two apps hold two different locks.
        Assert.Equal(["preferences.json", "preferences.json.lock"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal("small", Open().GetString("big"));
        Assert.False(prefs.IsDirty);
    }

    [Fact]
    public void Stale_temporary_file_from_an_interrupted_write_does_not_block_saving()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath + ".tmp", "{\"half");
        // The age makes the file look abandoned. A temporary file that another writer has just
        // made and still holds must be left alone instead.
        File.SetLastWriteTimeUtc(PrefsPath + ".tmp", DateTime.UtcNow.AddMinutes(-10));
        var prefs = Open();
        prefs.SetInt("coins", 1);
        prefs.Save();
        Assert.Equal(1, Open().GetInt("coins"));
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// Some rows are broken syntax; others are valid JSON whose root is not an object, has a key
    /// twice, or nests 100 levels deep. The half surrogate is spelled as a JSON escape, so the C#
    /// string itself is well formed.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => new()
    {
        "garbage \u0001\u0002 not json",
        "{\"coins\": 5",
        "[1, 2, 3]",
        "42",
        "\"just a string\"",
        "null",
        "{\"coins\": 5, \"coins\": 6}",
        "{\"name\": \"\\ud800\"}",
        new string('[', 100) + new string(']', 100),
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Unreadable_file_gives_defaults_a_log_line_and_is_kept_aside(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, content);
        using var log = new Log(null, console: false);
        var prefs = Open(log);
        Assert.Empty(prefs.Keys);
        Assert.Equal(7, prefs.GetInt("coins", 7));
        // Exactly one line is expected, and it has to name both the file and the kept copy so that
        // a user can find it.
        var line = Assert.Single(log.Recent);
        Assert.Contains("WARNING", line);
        Assert.Contains("preferences.json", line);
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), line);

        prefs.SetInt("coins", 3);
        prefs.Save();
        Assert.Equal(3, Open().GetInt("coins"));
        // Saving new values writes a fresh file at the path and must not touch the copy put aside.
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void Second_unreadable_file_in_the_same_second_does_not_overwrite_the_first_kept_copy()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "first broken");
        // Opening is enough to move the broken file away, which frees the path for the second one.
        // Both copies may be named within the same second, so the name needs more than the time to
        // stay unique.
        Open();
        File.WriteAllText(PrefsPath, "second broken");
        Open();
        var kept = Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "preferences.json.corrupt-*")
            .Select(File.ReadAllText).Order();
        Assert.Equal(["first broken", "second broken"], kept);
    }

    [Fact]
    public void Values_of_other_json_types_are_dropped_and_the_rest_is_kept()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // Only text and whole numbers in the int range are kept. 99999999999 is above
        // 2,147,483,647 and is dropped, not clamped. The file parses as an object, so it is not
        // put aside.
        File.WriteAllText(PrefsPath,
            "{\"coins\": 5, \"name\": \"Ada\", \"list\": [1], \"ratio\": 1.5, \"obj\": {}, \"on\": true," +
            " \"none\": null, \"huge\": 99999999999}");
        using var log = new Log(null, console: false);
        var prefs = Open(log);
        Assert.Equal(5, prefs.GetInt("coins"));
        Assert.Equal("Ada", prefs.GetString("name"));
        Assert.Equal(["coins", "name"], prefs.Keys.Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "*.corrupt-*"));
    }

    [Fact]
    public void App_saves_changed_preferences_at_the_end_of_the_frame_and_a_new_app_reads_them()
    {
        var first = NewHost("device");
        // The posted action runs inside the next frame and the save comes at that frame's end, so
        // one step covers both.
        first.App.Post(() =>
        {
            first.App.Preferences.SetInt("sound", 0);
            first.App.Preferences.SetString("player", "Ada");
        });
        first.Step();
        Assert.True(File.Exists(first.App.Paths.PreferencesFile));
        Assert.False(first.App.Preferences.IsDirty);

        var second = new Preferences(first.App.Paths.PreferencesFile);
        Assert.Equal(0, second.GetInt("sound", 1));
        Assert.Equal("Ada", second.GetString("player"));
    }
}
