using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Analytics;
using Korvella.Game.Core;
using Korvella.Game.Match;
using Korvella.Game.Profile;

namespace Korvella.Game.Shop;

/// <summary>
/// One emoji pack in the shop: its price, the pack's emoji as previews and the buy button. Shop entry
/// i sells pack i + 1 and records it as i.
/// </summary>
public sealed class EmojiShopController : ShopEntry
{
    /// <summary>The container of the preview pictures.</summary>
    public Node? parent;

    /// <summary>Makes one preview picture under the container.</summary>
    public Func<Node, Image>? previewTemplate;

    /// <summary>Draws an emoji into a preview when its picture is not installed.</summary>
    public Action<Node, int>? drawEmoji;

    public IReadOnlyList<Texture?> emojiSprites = [];
    public int emojiPerPack = 12;
    public int packsCount = 6;

    // Part of the entry template, which the emoji entries share with the chat ones; nothing here uses them.
    public Text? chatName;
    public Node[] bubbles = [];

    protected override string ListKey => MyPlayerData.EmojiKey;

    public void fillData(int i)
    {
        var container = StaticGameVariablesController.Of(App);
        emojiSprites = container.emoji;
        emojiPerPack = container.emojiPerPack;
        packsCount = container.packsCount;
        index = i;
        price = StaticStrings.emojisPrices[i];
        ShowPrice();
        if (parent != null && previewTemplate != null)
        {
            for (var j = 0; j < emojiPerPack; j++)
            {
                var flat = (i + 1) * emojiPerPack + j;
                var preview = previewTemplate(parent);
                if (flat < emojiSprites.Count && emojiSprites[flat] is { } picture)
                {
                    preview.Texture = picture;
                    preview.Tint = Color.White;
                }
                else
                {
                    drawEmoji?.Invoke(preview.Node, flat);
                }
            }
        }

        if (ChatCatalogue.OwnsEmojiPack(PlayerProfile.Current.Data.GetEmoji(), i))
            ShowOwned();
    }

    public void buyEmoji() => Buy();
}
