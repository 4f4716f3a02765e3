using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>
/// Keeps content laid out on the portrait canvas whole on whichever canvas its parent has: the frame is a
/// portrait-canvas-sized node centred in its parent, scaled down to fit when the parent is the landscape canvas
/// (and left at full size on the portrait one). Overlays made once for any screen (ads, the share sheet) build
/// their cards in one, and a full-canvas shade beside it covers the rest.
/// </summary>
public sealed class PortraitFrame : Component
{
    /// <summary>A frame under <paramref name="parent"/>, following its size from the first frame on.</summary>
    public static Node Under(Node parent, string name = "PortraitFrame")
    {
        var node = parent.AddChild(name);
        node.Anchor = new Vector2(0.5f, 0.5f);
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.Position = Vector2.Zero;
        node.Size = Viewport.PortraitCanvas;
        node.AddComponent(new PortraitFrame()).Fit();
        return node;
    }

    protected override void Update(float deltaTime) => Fit();

    private void Fit()
    {
        if (Node.Parent is not { } parent)
            return;
        var room = parent.Size;
        var scale = MathF.Min(1f, MathF.Min(room.X / Viewport.PortraitCanvas.X, room.Y / Viewport.PortraitCanvas.Y));
        Node.Scale = new Vector2(scale);
    }
}
