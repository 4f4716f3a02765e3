/*
 * Checks how coin amounts are spelled, first by the formatter alone and then on screen. The theory
 * feeds CoinAmount.Format pairs of amount and minimum digits. The second test opens the shop in an
 * offline menu, finds the shop's counter and the header's, and reads both frame by frame. It then
 * changes the coins through the profile record and expects both labels to follow after one step.
 */
using Korvella.Engine.Components;
using Korvella.Game.Profile;
using Korvella.Game.Tests.Menu;

namespace Korvella.Game.Tests.Profile;

/// <summary>How coins read, and the menu's two coin labels that show them.</summary>
public sealed class CoinAmountTests
{
    /// <summary>
    /// Zeros fill up to the minimum, so 6 at two digits reads 06, yet 0 stays a single 0. A minimum
    /// of zero or less adds nothing, and int.MaxValue stops at 19 digits, the length of
    /// long.MaxValue. The lowest long is included because its negation does not fit in a long.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "0")]
    [InlineData(0, 2, "0")]
    [InlineData(6, 1, "6")]
    [InlineData(6, 2, "06")]
    [InlineData(250, 2, "250")]
    [InlineData(1000, 1, "1 000")]
    [InlineData(1500, 2, "1 500")]
    [InlineData(250000, 1, "250 000")]
    [InlineData(1234567, 1, "1 234 567")]
    [InlineData(15000000, 2, "15 000 000")]
    [InlineData(long.MaxValue, 1, "9 223 372 036 854 775 807")]
    [InlineData(long.MinValue, 2, "-9 223 372 036 854 775 808")]
    [InlineData(-5, 1, "-5")]
    [InlineData(-1500, 1, "-1 500")]
    [InlineData(7, 0, "7")]
    [InlineData(7, -3, "7")]
    [InlineData(7, int.MaxValue, "0 000 000 000 000 000 007")]
    public void Coins_are_grouped_by_blanks_and_padded_to_the_digits_asked_for(long coins, int minimumDigits,
        string shown) => Assert.Equal(shown, CoinAmount.Format(coins, minimumDigits));

    [Fact]
    public void Each_coin_label_keeps_one_spelling_across_frames_and_follows_every_change()
    {
        using var menu = new OfflineMenu();
        var host = menu.Host;
        // Six has one digit, so it is an amount where the shop's padded 06 and the header's plain
        // 6 differ.
        var profile = host.App.Run(() => PlayerProfile.Current.Data = new ProfileRecord(
            new Dictionary<string, string> { [ProfileRecord.CoinsKey] = "6" }, false));
        host.Tap("ShopButton");
        host.Step(2);
        Assert.True(menu.Shown("ShopWindow"));
        var shop = host.App.Find("CoinsFrame")!.FindDescendant("Value")!.RequireComponent<Text>();
        var header = host.App.Find("CoinsPill")!.FindDescendant("Coins")!.RequireComponent<Text>();

        // The shop's counter once had two writers that spelled 6 differently.
        var seen = new List<(string Shop, string Header)>();
        for (var frame = 0; frame < 30; frame++)
        {
            // Both labels are read after every single step, so a spelling that lasts one frame
            // still fails the test.
            host.Step();
            seen.Add((shop.Content, header.Content));
        }

        Assert.All(seen, s => Assert.Equal(("06", "6"), s));

        host.App.Run(() => profile.SetLocal(ProfileRecord.CoinsKey, "1500"));
        host.Step();
        Assert.Equal(("1 500", "1 500"), (shop.Content, header.Content));
        // Zero is exempt from the shop's padding, so both labels agree again.
        host.App.Run(() => profile.SetLocal(ProfileRecord.CoinsKey, "0"));
        host.Step();
        Assert.Equal(("0", "0"), (shop.Content, header.Content));
    }
}
