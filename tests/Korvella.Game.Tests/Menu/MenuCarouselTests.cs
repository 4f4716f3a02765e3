/*
 * Drives the menu's card strip by drags, arrows and taps on an OfflineMenu and reads the result
 * from the MenuCarousel component and the screens shown. The theory turns each letter of a string
 * into one drag at a given height; the other test goes through a card to the table page and back.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Game.Menu;
using Korvella.Game.Table;

namespace Korvella.Game.Tests.Menu;

/// <summary>The game cards' carousel: which card a sequence of drags leaves in the middle.</summary>
public sealed class MenuCarouselTests
{
    private const float Middle = 1270;

    /// <summary>
    /// The strip stops at both ends: five L drags end on card 3, and LRR ends on card 0. A drag of
    /// 20 is too short to move a card, and drags at heights 1800 and 900 miss the zone.
    /// </summary>
    [Theory]
    [InlineData("L", Middle, 1)]
    [InlineData("LL", Middle, 2)]
    [InlineData("LLLLL", Middle, 3)]
    [InlineData("LLR", Middle, 1)]
    [InlineData("LRL", Middle, 1)]
    [InlineData("R", Middle, 0)]
    [InlineData("LRR", Middle, 0)]
    [InlineData("s", Middle, 0)]
    [InlineData("Ls", Middle, 1)]
    [InlineData("L", 1800, 0)]
    [InlineData("L", 900, 0)]
    public void Drags_move_one_card_per_swipe_within_the_swipe_zone(string drags, float y, int card)
    {
        using var menu = new OfflineMenu();
        var carousel = menu.Host.App.Find("CartoonWindow")!.RequireComponent<MenuCarousel>();
        foreach (var drag in drags)
            menu.Drag(new Vector2(540, y), drag switch { 'L' => -200, 'R' => 200, _ => -20 });

        Assert.Equal(card, menu.Host.App.Run(() => carousel.CurrentCard));
        // The strip has settled with that card in the middle, drawn larger than the others.
        var step = carousel.Step;
        // Card 2, for example, is in the middle when the strip stands at -2 steps, give or take 1.
        Assert.Equal(-card * step, carousel.StripPosition, 1f);
        Assert.True(carousel.Cards[card].Scale.X > 1.1f);
        // A swipe that starts on a card never opens it.
        Assert.False(menu.Shown("GameConfiguration"));
        Assert.False(menu.Shown("TablesCanvas"));
    }

    [Fact]
    public void A_tap_on_the_middle_card_opens_it_and_the_arrows_move_the_strip()
    {
        using var menu = new OfflineMenu();
        menu.Host.Tap("NextCard");
        menu.Host.Tap("NextCard");
        // The strip needs time to settle before the card is tapped.
        menu.Host.Advance(0.6);
        menu.Host.Tap("ComputerCard");
        Assert.True(menu.Shown("TablesCanvas"));
        Assert.False(menu.Shown("MenuCanvas"));
        Assert.Equal("Play vs Computer", menu.Host.App.Find("TablesTitle")!.RequireComponent<Text>().Content);
        Assert.False(menu.Shown("TablesPrivateRoom"));
        menu.Host.Tap("TablesBack");
        Assert.True(menu.Shown("MenuCanvas"));
        Assert.False(menu.Host.App.Run(() => TableSession.Current.Offline));
    }
}
