using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;

namespace Korvella.Game.Ui;

/// <summary>
/// A glossy pawn token: soft shadow, darker rim, coloured body, shine, and a highlight ring (hidden
/// until the pawn may move) that pulses so movable pawns stand out.
/// </summary>
public static class PawnToken
{
    /// <summary>Builds the token into <paramref name="pawn"/> (a node of <paramref name="size"/>); returns its parts.</summary>
    public static PawnTokenParts Build(Node pawn, Color colour, float size)
    {
        pawn.Size = new Vector2(size);
        var c = new Vector2(size / 2);
        pawn.ShapeChild("Shadow", c + new Vector2(0, size * 0.16f), new Vector2(size * 0.92f, size * 0.62f),
            ShapeKind.Circle, new Color(0, 0, 0, 0.32f));
        var rim = pawn.ShapeChild("Rim", c, new Vector2(size), ShapeKind.Circle, colour);
        var body = pawn.ShapeChild("Body", c - new Vector2(0, size * 0.04f), new Vector2(size * 0.84f),
            ShapeKind.Circle, colour);
        var core = pawn.ShapeChild("Core", c - new Vector2(0, size * 0.04f), new Vector2(size * 0.5f),
            ShapeKind.Circle, colour);
        var cap = pawn.ShapeChild("Cap", c - new Vector2(0, size * 0.08f), new Vector2(size * 0.38f),
            ShapeKind.Circle, colour);
        pawn.ShapeChild("Shine", c - new Vector2(size * 0.12f, size * 0.22f), new Vector2(size * 0.34f, size * 0.2f),
            ShapeKind.Circle, new Color(1, 1, 1, 0.6f));

        var ring = pawn.Place("Ring", c, new Vector2(size * 1.5f));
        ring.Shape(ShapeKind.Ring, Palette.Highlight, thickness: size * 0.12f);
        var glow = ring.Place("Glow", new Vector2(size * 0.75f), new Vector2(size * 1.75f));
        glow.Shape(ShapeKind.Ring, Palette.Highlight.WithAlpha(0.35f), thickness: size * 0.12f);
        var pulse = new AnimationClip("Pulse", loop: true)
            .Scale(0, 0.9f).Scale(0.45f, 1.08f, Ease.InOutSine).Scale(0.9f, 0.9f, Ease.InOutSine);
        ring.AddComponent<Animator>().AddClip(pulse).Play("Pulse");
        ring.SetActive(false);
        var parts = new PawnTokenParts(ring, rim.RequireComponent<Image>(), body.RequireComponent<Image>(),
            core.RequireComponent<Image>(), cap.RequireComponent<Image>());
        parts.Tint(colour);
        return parts;
    }

    /// <summary>
    /// A key badge for a token of <paramref name="size"/>: a dark disc with <paramref name="key"/> on it,
    /// built hidden into <paramref name="parent"/> at <paramref name="position"/>. Kept in a layer above
    /// every token, so that in a tight group no neighbour's ring or body covers it.
    /// </summary>
    public static Node AddKeyLabel(Node parent, Vector2 position, float size, string key)
    {
        var badge = parent.Place("Key" + key, position, new Vector2(size * 0.62f));
        badge.Shape(ShapeKind.Circle, new Color(0.08f, 0.05f, 0.16f, 0.85f));
        var text = badge.LabelChild("Digit", new Vector2(size * 0.31f), new Vector2(size * 0.62f), key, size * 0.5f,
            Color.White, FontWeight.Black);
        text.Shadow = new Vector2(0, size * 0.03f);
        badge.SetActive(false);
        return badge;
    }
}
