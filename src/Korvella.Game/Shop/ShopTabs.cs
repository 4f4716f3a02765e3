using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Game.Shop;

/// <summary>Colours the shop's tabs: the selected one keeps its own colour, the others turn dark blue.</summary>
public sealed class ShopTabs : Component
{
    public Image[] tabs = [];
    public Color normalColor = Color.White;
    public Color otherColor = new(0f, 0.2f, 0.470588f);

    protected override void Awake()
    {
        if (tabs.Length <= 2)
            return;
        normalColor = tabs[2].Tint;
        SetSelectectedTab(2);
    }

    public void SetSelectectedTab(int index)
    {
        for (var i = 0; i < tabs.Length; i++)
            tabs[i].Tint = i == index ? normalColor : otherColor;
    }
}
