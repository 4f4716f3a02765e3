using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Match;
using Korvella.Game.Profile;

namespace Korvella.Game.Shop;

/// <summary>One chat-phrase pack in the shop: its name, price, six phrase previews and the buy button.</summary>
public sealed class ChatShopController : ShopEntry
{
    public Text? chatName;

    /// <summary>The six phrase preview slots; a slot's caption is the first text in it.</summary>
    public Node[] bubbles = [];

    protected override string ListKey => MyPlayerData.ChatsKey;

    public void fillData(int i)
    {
        index = i;
        price = StaticStrings.chatPrices[i];
        ShowPrice();
        if (chatName != null)
            chatName.Content = StaticStrings.chatNames[i];
        var phrases = StaticStrings.chatMessagesExtended[i];
        for (var j = 0; j < phrases.Count && j < bubbles.Length; j++)
        {
            if (bubbles[j].GetComponentsInChildren<Text>().FirstOrDefault() is { } caption)
                caption.Content = phrases[j];
            bubbles[j].SetActive(true);
        }

        for (var j = bubbles.Length - 1; j >= phrases.Count; j--)
            bubbles[j].SetActive(false);
        if (ChatCatalogue.OwnsChatPack(PlayerProfile.Current.Data.GetChats(), i))
            ShowOwned();
    }

    public void buyChat() => Buy();

    /// <summary>The same purchase as <see cref="buyChat"/>; a chat entry's button may be bound to either.</summary>
    public void buyEmoji() => Buy();
}
