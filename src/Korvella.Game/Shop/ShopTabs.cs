using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Game.Shop;

/// <summary>Colours the shop's tabs: the selected one keeps its own colour, the others turn dark blue.</summary>
public sealed class ShopTabs : Component
{
    private static readonly Color OtherColor = new(0f, 0.2f, 0.470588f);

    private Color _selectedColor = Color.White;

    /// <summary>The tab faces by tab number.</summary>
    public required IReadOnlyList<Image> Tabs { get; init; }

    protected override void Awake()
    {
        if (Tabs.Count <= 2)
            return;
        _selectedColor = Tabs[2].Tint;
        SetSelectectedTab(2);
    }

    public void SetSelectectedTab(int index)
    {
        for (var i = 0; i < Tabs.Count; i++)
            Tabs[i].Tint = i == index ? _selectedColor : OtherColor;
    }
}
