using Korvella.Engine.Scene;
using Korvella.Game.Core;

namespace Korvella.Game.Shop;

/// <summary>The chat shop's list: one entry for each phrase pack, built when the page is.</summary>
public sealed class AddChatBubbles : Component
{
    /// <summary>Makes an entry under the list container and returns its controller.</summary>
    public Func<Node, ChatShopController>? bubble;

    public Node? parent;

    public List<ChatShopController> Entries { get; } = [];

    protected override void Awake()
    {
        if (bubble == null || parent == null)
            return;
        for (var i = 0; i < StaticStrings.chatNames.Count; i++)
        {
            var entry = bubble(parent);
            entry.fillData(i);
            entry.Node.Scale = System.Numerics.Vector2.One;
            Entries.Add(entry);
        }
    }
}
