/*
 * Guards the link between the option fields and the keys in stored preferences files. Reflection
 * collects the public static fields of DeviceOptions, so a new option is covered without being
 * listed here. One test reads a stored file through each option, another checks the defaults of an
 * empty store and that keys are unique, and the last checks how a switch flips.
 */
using System.Reflection;
using Korvella.Engine.Storage;
using Korvella.Game.Core;

namespace Korvella.Game.Tests;

public sealed class DeviceOptionsTests : IDisposable
{
    private readonly string _root =
        Path.Combine(Path.GetTempPath(), "korvella-options-" + Guid.NewGuid().ToString("N"));

    // A preferences file as players' devices hold it: the key texts must keep reading after any change here.
    private const string StoredFile = """
        {
          "EnableFriendsRequestes": 1, "EnableNotifications": 1, "EnablePrivateRoomRequestes": 1,
          "EnableSounds": 1, "EnableVibrations": 1, "GameRated": 1, "GamesPlayed": 9,
          "GuestPlayerName": "Ada", "LoggedType": "Guest", "Mute": 1, "Private": 2, "Silent": 1,
          "ServerAddress": "http://play.example.org:5080",
          "UserRemovedAds": 1, "Vibrate": 1, "unique_identifier": "0f8fad5b-d9cb-469f-a165-70867728950e",
          "AddCoinsPhrase": "open sesame"
        }
        """;

    /// <summary>
    /// GetValue takes null because the fields are static. Each one is expected to hold an option;
    /// anything else fails in the switch of the first test.
    /// </summary>
    private static IEnumerable<(string Name, object Option)> All() =>
        typeof(DeviceOptions).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (f.Name, f.GetValue(null)!));

    /// <summary>
    /// Key is read by reflection because the options are generic over different value types and are
    /// handled here as plain objects.
    /// </summary>
    private static string KeyOf(object option) => (string)option.GetType().GetProperty("Key")!.GetValue(option)!;

    [Fact]
    public void Every_option_reads_the_value_a_stored_preferences_file_holds_under_its_key()
    {
        Directory.CreateDirectory(_root);
        var path = Path.Combine(_root, "preferences.json");
        File.WriteAllText(path, StoredFile);
        var store = new Preferences(path);

        // Reading something other than the default is the proof that the key matched, so
        // StoredFile needs an entry for each option with a value that is not its default.
        // GamesPlayed holds 9 there against a default of 1. A renamed key, or a new option missing
        // from the file, reads the default and is named in the failure.
        foreach (var (name, option) in All())
        {
            switch (option)
            {
                case DeviceOption<int> number:
                    Assert.True(store.Get(number) != number.Default, name + " did not read its stored value");
                    break;
                case DeviceOption<string> text:
                    Assert.True(store.Get(text) != text.Default, name + " did not read its stored value");
                    break;
                // An option of another value type stops the test here until a case is added for
                // it, so it cannot slip through unchecked.
                default:
                    Assert.Fail(name + " is neither a number nor a text option");
                    break;
            }
        }

        // Exact values for a few options, since the loop only shows that they differ from the
        // defaults.
        Assert.Equal(9, store.Get(DeviceOptions.GamesPlayed));
        Assert.Equal("Guest", store.Get(DeviceOptions.LoggedType));
        Assert.Equal(2, store.Get(DeviceOptions.Private));
    }

    [Fact]
    public void Options_never_stored_read_their_defaults_and_no_two_options_share_a_key()
    {
        // Without a path there is no stored file, so each read falls back to the option's default.
        var store = new Preferences(null);
        // These two start at 1, not 0, so a default lost in a change would show here.
        Assert.Equal(1, store.Get(DeviceOptions.GamesPlayed));
        Assert.Equal(1, store.Get(DeviceOptions.Private));
        Assert.Equal(0, store.Get(DeviceOptions.Mute));
        Assert.Equal(0, store.Get(DeviceOptions.FriendsRequests));
        Assert.Equal("", store.Get(DeviceOptions.LoggedType));
        var keys = All().Select(o => KeyOf(o.Option)).ToList();
        // Compared ordinally, so keys that differ only in case count as different. Two options
        // with one key would overwrite each other's value.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// Any value but zero counts as on, so 5 flips to 0, not to some other number, and a second
    /// flip would give 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(5, 0)]
    public void Flipping_a_switch_turns_any_value_but_zero_to_zero_and_zero_to_one(int stored, int flipped)
    {
        var store = new Preferences(null);
        store.Set(DeviceOptions.Silent, stored);
        Assert.Equal(flipped, store.Flip(DeviceOptions.Silent));
        // Read by the plain key text as well, which shows that the flipped value was stored and
        // not only returned.
        Assert.Equal(flipped, store.GetInt("Silent"));
    }

    public void Dispose()
    {
        try
        {
            // Only the test with a stored file creates the folder, so for the others the delete
            // finds nothing and the exception is expected.
            Directory.Delete(_root, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
