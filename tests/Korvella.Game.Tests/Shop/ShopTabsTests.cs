/*
 * Opens the shop in an offline menu, taps a sequence of tabs and checks that only the last one's
 * page is active and only its face is blue.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Tests.Menu;
using Korvella.Game.Ui;

namespace Korvella.Game.Tests.Shop;

/// <summary>The shop's tabs without a server: each opens its own page and is the one tab in its own colour.</summary>
public sealed class ShopTabsTests
{
    /// <summary>
    /// The position is the page number: CHATTab, at index 2, belongs to Page2.
    /// </summary>
    private static readonly string[] TabNames = ["COINSTab", "EMOJITab", "CHATTab"];

    /// <summary>
    /// The row without taps expects 2, so the shop opens on the chat page.
    /// </summary>
    public static TheoryData<string[], int> Taps => new()
    {
        { [], 2 },
        { ["EMOJITab"], 1 },
        { ["COINSTab"], 0 },
        { ["EMOJITab", "CHATTab"], 2 },
        { ["CHATTab", "COINSTab", "EMOJITab"], 1 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void The_last_tab_tapped_shows_its_page_and_keeps_its_colour_while_the_others_go_dark(string[] taps,
        int selected)
    {
        using var menu = new OfflineMenu();
        menu.Host.Tap("ShopButton");
        // Gives the window time to open before tabs are tapped.
        menu.Host.Advance(0.6);
        Assert.True(menu.Shown("ShopWindow"));
        foreach (var tab in taps)
            menu.Host.Tap(tab);

        var shop = menu.Host.App.Find("ShopWindow")!;
        for (var i = 0; i < TabNames.Length; i++)
            Assert.Equal(i == selected, shop.FindDescendant("Page" + i)!.ActiveSelf);
        var faces = TabNames.Select(name => Face(shop, name)).ToArray();
        Assert.Equal(Palette.Blue, faces[selected]);
        // Distinct leaves one colour only if both other tabs share it, and that colour must not be
        // the blue of the selected tab.
        var others = faces.Where((_, i) => i != selected).Distinct().ToArray();
        Assert.Single(others);
        Assert.NotEqual(Palette.Blue, others[0]);
    }

    private static Korvella.Engine.Rendering.Color Face(Node shop, string tab) =>
        shop.FindDescendant(tab)!.FindDescendant("Face")!.RequireComponent<Image>().Tint;
}
