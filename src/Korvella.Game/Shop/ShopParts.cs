using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Profile;

namespace Korvella.Game.Shop;

/// <summary>The shop window as built: its pages, tabs, coin counter, entry lists and dialogs.</summary>
public sealed class ShopParts
{
    public const int CoinsTab = 0;
    public const int EmojiTab = 1;
    public const int ChatTab = 2;

    public required Node Window { get; init; }

    /// <summary>The window's back control.</summary>
    public required Button Close { get; init; }

    /// <summary>The tab buttons by tab number: coins, emoji, chat phrases.</summary>
    public required IReadOnlyList<Button> TabButtons { get; init; }

    public required ShopTabs Tabs { get; init; }

    /// <summary>The pages by tab number.</summary>
    public required IReadOnlyList<Node> Pages { get; init; }

    /// <summary>The coin counter's text (the menu's "coinsTextShop"); only its counter writes it.</summary>
    public required Text CoinsText { get; init; }

    public required CoinCounter CoinsCounter { get; init; }
    public required ShopPackList ChatList { get; init; }
    public required ShopPackList EmojiList { get; init; }

    /// <summary>Shown when the backend refuses a purchase.</summary>
    public required Node RefusedDialog { get; init; }

    /// <summary>The coins page's rewarded-video button; not interactable when the menu gave no video action.</summary>
    public required Button WatchVideo { get; init; }

    /// <summary>Shows the window on top, at page <paramref name="tab"/>.</summary>
    public void Open(int tab = ChatTab)
    {
        Window.SetActive(true);
        Window.BringToFront();
        ShowTab(tab);
    }

    public void ShowTab(int tab)
    {
        // A hidden coins tab (the shop setting) is never shown; its page opens as the chat page instead.
        if (tab == CoinsTab && !TabButtons[CoinsTab].Node.ActiveSelf)
            tab = ChatTab;
        for (var i = 0; i < Pages.Count; i++)
            Pages[i].SetActive(i == tab);
        Tabs.SetSelectectedTab(tab);
    }

    public void Hide() => Window.SetActive(false);
}
