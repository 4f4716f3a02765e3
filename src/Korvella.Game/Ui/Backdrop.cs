using System.Numerics;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>The deep violet background every screen stands on, with a few soft glows for depth.</summary>
public static class Backdrop
{
    /// <summary>
    /// Paints the background over the whole of <paramref name="root"/>; it follows the root's size (a canvas
    /// turned landscape) by painting itself again.
    /// </summary>
    public static Node Paint(Node root)
    {
        var size = root.Size;
        var back = root.Place("Backdrop", size / 2, size);
        back.FillsParent = true;
        back.CacheDrawing = true;
        back.Shape(ShapeKind.Rectangle, Palette.BackgroundBottom);
        PaintBands(back, size);
        back.AddComponent(new Repaint { Painted = size });
        return back;
    }

    private static void PaintBands(Node back, Vector2 size)
    {
        // A vertical blend made of bands: cheap, and smooth enough at this contrast.
        const int bands = 12;
        for (var i = 0; i < bands; i++)
        {
            var t = i / (float)(bands - 1);
            var band = back.Place("Band", new Vector2(size.X / 2, size.Y * (i + 0.5f) / bands),
                new Vector2(size.X, size.Y / bands + 2));
            band.Shape(ShapeKind.Rectangle, Palette.BackgroundTop.Lerp(Palette.BackgroundBottom, t));
        }

        back.ShapeChild("GlowA", new Vector2(size.X * 0.15f, size.Y * 0.12f), new Vector2(900), ShapeKind.Circle,
            Color.Hex("#7B5CFF").WithAlpha(0.10f));
        back.ShapeChild("GlowB", new Vector2(size.X * 0.9f, size.Y * 0.55f), new Vector2(1100), ShapeKind.Circle,
            Color.Hex("#FF5CA8").WithAlpha(0.06f));
        back.ShapeChild("GlowC", new Vector2(size.X * 0.3f, size.Y * 0.95f), new Vector2(1000), ShapeKind.Circle,
            Color.Hex("#3CC8FF").WithAlpha(0.07f));
    }

    /// <summary>Paints the bands again when the backdrop's size is no longer the one they were painted for.</summary>
    private sealed class Repaint : Component
    {
        public Vector2 Painted { get; set; }

        protected override void Update(float deltaTime) => Fit();

        protected override void Start() => Fit();

        private void Fit()
        {
            var size = Node.Size;
            if (size == Painted)
                return;
            Painted = size;
            foreach (var child in Node.Children.ToArray())
                child.Destroy();
            PaintBands(Node, size);
        }
    }
}
