using System.Numerics;
using Korvella.Engine.Scene;

namespace Korvella.Game.Shop;

/// <summary>A shop page's list: one entry for each pack of its kind on sale, built when the page is.</summary>
public sealed class ShopPackList : Component
{
    private readonly List<ShopPackEntry> _entries = [];

    public required PackKind Kind { get; init; }

    /// <summary>Makes entry i (its card, name and previews) under the list's node.</summary>
    public required Func<Node, int, ShopPackEntry> Entry { get; init; }

    public IReadOnlyList<ShopPackEntry> Entries => _entries;

    protected override void Awake()
    {
        var count = Kind.Count(App);
        for (var i = 0; i < count; i++)
        {
            var entry = Entry(Node, i);
            entry.Fill();
            entry.Node.Scale = Vector2.One;
            _entries.Add(entry);
        }
    }
}
