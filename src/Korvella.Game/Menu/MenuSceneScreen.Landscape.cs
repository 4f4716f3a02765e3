using System.Numerics;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Game.Menu;

/// <summary>The home page's parts that the landscape layout spreads across the width.</summary>
internal sealed record HomeLandscapeParts(Node Page, Node[] Tiles, Node[] Rewards, Node[] Carousel, Node[] Bar);

public static partial class MenuSceneScreen
{
    /// <summary>
    /// The menu on the landscape canvas: the header along the top, the title, tiles and reward buttons in the left
    /// half, the carousel in the right half and the bottom bar across the width. The other pages, forms and
    /// windows keep their portrait look, centred and scaled to the canvas's height.
    /// </summary>
    private static void ArrangeLandscape(CanvasLayout layout, Node root, Node header, Node title,
        HomeLandscapeParts home)
    {
        if (!layout.IsLandscape)
            return;
        var canvas = layout.Size;
        var fit = canvas.Y / Viewport.PortraitCanvas.Y;
        foreach (var child in root.Children)
        {
            // Layers that fill the canvas (the backdrop, dialogs) already follow it.
            if (child.FillsParent || child == header || child == title || child == home.Page
                || child.Size != Viewport.PortraitCanvas)
                continue;
            layout.Place(child, canvas / 2, scale: fit);
        }

        layout.Place(header, new Vector2(canvas.X / 2, 112));
        layout.Place(title, new Vector2(520, 320), scale: 0.8f);
        layout.Place(home.Page, canvas / 2, canvas);
        // The tiles' height is the home layout's (higher while reward buttons show); their columns are these.
        float[] columns = [260, 750];
        for (var i = 0; i < home.Tiles.Length; i++)
        {
            layout.Place(home.Tiles[i], new Vector2(columns[i], home.Tiles[i].Position.Y));
            layout.Place(home.Rewards[i], new Vector2(columns[i], 830));
        }

        // The strip of cards is cut to its window, so the cards beside the front one do not run over the tiles.
        const float carouselX = 1400;
        layout.Place(home.Carousel[0], new Vector2(carouselX, 560), new Vector2(660, 720));
        layout.Clip(home.Carousel[0]);
        layout.Place(home.Carousel[1], new Vector2(carouselX, 925));
        layout.Place(home.Carousel[2], new Vector2(carouselX - 380, 560));
        layout.Place(home.Carousel[3], new Vector2(carouselX + 380, 560));
        var pitch = canvas.X / home.Bar.Length;
        for (var i = 0; i < home.Bar.Length; i++)
            layout.Place(home.Bar[i], new Vector2(pitch * (i + 0.5f), 1010), scale: 1.1f);
    }
}
