/*
 * Checks the rules for a typed player name in the order the game needs them: PlayerNames.IsRefused
 * decides first, and PlayerNames.Clean is called on accepted names. The cleaned name must equal
 * the expected one and must also pass DisplayNames.IsValid from the shared rules. Each row carries
 * a case name, which the assertions on validity report when they fail.
 */
using Korvella.Game.Profile;
using Korvella.Rules;

namespace Korvella.Game.Tests.Profile;

public sealed class PlayerNamesTests
{
    /// <summary>
    /// Four emoji joined by three zero-width joiners: 11 UTF-16 units that count as one visible
    /// character. Twenty of them are 220 units and still fit the limit of 20.
    /// </summary>
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467\u200D\U0001F466";

    private static string Times(string text, int count) => string.Concat(Enumerable.Repeat(text, count));

    /// <summary>
    /// A name over 20 visible characters keeps its first 19 and gets an ellipsis, which brings it
    /// back to 20. The joiner inside a family emoji and the tag characters of the flag are
    /// accepted, while a lone zero-width space is refused.
    /// </summary>
    public static TheoryData<string, string, bool, string> Cases => new()
    {
        // case, typed, refused, stored (when not refused)
        { "blanks around", "  Mira Stone ", false, "Mira Stone" },
        { "20 letters", new string('a', 20), false, new string('a', 20) },
        { "21 letters are cut", new string('a', 21), false, new string('a', 19) + "…" },
        { "20 family emoji", Times(Family, 20), false, Times(Family, 20) },
        { "a cut never splits an emoji", Times(Family, 25), false, Times(Family, 19) + "…" },
        { "a subdivision flag", "Ada \U0001F3F4\U000E0067\U000E0062\U000E0073\U000E0063\U000E0074\U000E007F", false,
            "Ada \U0001F3F4\U000E0067\U000E0062\U000E0073\U000E0063\U000E0074\U000E007F" },
        { "nothing", "", true, "" },
        { "only blanks", "    ", true, "" },
        { "right-to-left override", "Ann\u202Egnp.exe", true, "" },
        { "zero-width space", "An\u200Bn", true, "" },
        { "byte-order mark", "\uFEFFAnn", true, "" },
        { "isolate", "Ann\u2068", true, "" },
        { "a tab", "Ann\tBob", true, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_refuses_what_the_server_would_and_stores_the_rest_cut_by_what_players_see(string name,
        string typed, bool refused, string stored)
    {
        Assert.True(refused == PlayerNames.IsRefused(typed), name);
        if (refused)
            return;
        var clean = PlayerNames.Clean(typed);
        Assert.Equal(stored, clean);
        // What the game stores, the server takes.
        Assert.True(DisplayNames.IsValid(clean), name);
    }
}
