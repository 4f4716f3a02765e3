using Korvella.Engine.Scene;
using Korvella.Game.Analytics;

namespace Korvella.Game.Shop;

/// <summary>The emoji shop's list: one entry for each pack after the free one, built when the page is.</summary>
public sealed class AddEmojiBubbles : Component
{
    /// <summary>Makes an entry under the list container and returns its controller.</summary>
    public Func<Node, EmojiShopController>? bubble;

    public Node? parent;

    public List<EmojiShopController> Entries { get; } = [];

    protected override void Awake()
    {
        if (bubble == null || parent == null)
            return;
        var packs = StaticGameVariablesController.Of(App).packsCount;
        for (var i = 0; i <= packs - 2; i++)
        {
            var entry = bubble(parent);
            entry.fillData(i);
            entry.Node.Scale = System.Numerics.Vector2.One;
            Entries.Add(entry);
        }
    }
}
