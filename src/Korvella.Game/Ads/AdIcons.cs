/*
 * Builds a round badge for a house ad out of plain shape nodes, so no picture file is loaded. The
 * badge layers a glow, a disc and a rim, then adds the picture chosen by name, with a small helper
 * drawing each figure of the friends picture. Measures are fractions of the badge size, so the
 * whole drawing scales with it.
 */
using System.Numerics;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Ui;

namespace Korvella.Game.Ads;

/// <summary>The house ads' pictures, drawn from shapes: a key, a smiling face, two friends.</summary>
internal static class AdIcons
{
    /// <summary>A round badge in the accent colour with the named picture on it, centred at
    /// <paramref name="at"/>.</summary>
    public static Node Badge(Node parent, Vector2 at, float size, string icon, Color accent)
    {
        var badge = parent.Place("Icon", at, new Vector2(size));
        // The glow is 1.12 times the badge, so it reaches 6% of the size past each edge; later
        // children lie over earlier ones.
        badge.ShapeChild("Glow", new Vector2(size / 2), new Vector2(size * 1.12f), ShapeKind.Circle,
            accent.WithAlpha(0.25f));
        badge.ShapeChild("Disc", new Vector2(size / 2), new Vector2(size), ShapeKind.Circle, accent);
        badge.ShapeChild("Rim", new Vector2(size / 2), new Vector2(size * 0.9f), ShapeKind.Ring,
            new Color(1, 1, 1, 0.22f)).GetComponent<Engine.Components.Image>()!.Thickness = size * 0.025f;
        var ink = Palette.TextDark;
        var s = size;
        switch (icon)
        {
            case "key":
                badge.ShapeChild("Bow", new Vector2(s * 0.36f, s * 0.5f), new Vector2(s * 0.32f), ShapeKind.Ring, ink)
                    .GetComponent<Engine.Components.Image>()!.Thickness = s * 0.07f;
                // Spans 0.44 to 0.80 of the width, starting inside the bow, whose right edge is at
                // 0.52, so the key has no gap.
                badge.ShapeChild("Shaft", new Vector2(s * 0.62f, s * 0.5f), new Vector2(s * 0.36f, s * 0.08f),
                    ShapeKind.RoundedRectangle, ink, s * 0.03f);
                badge.ShapeChild("Bit1", new Vector2(s * 0.7f, s * 0.57f), new Vector2(s * 0.06f, s * 0.12f),
                    ShapeKind.Rectangle, ink);
                badge.ShapeChild("Bit2", new Vector2(s * 0.78f, s * 0.57f), new Vector2(s * 0.06f, s * 0.1f),
                    ShapeKind.Rectangle, ink);
                break;
            case "friends":
                // The paler, smaller friend comes first, so the front one overlaps it.
                Person(badge, new Vector2(s * 0.38f, s * 0.5f), s * 0.9f, ink.WithAlpha(0.75f));
                Person(badge, new Vector2(s * 0.6f, s * 0.54f), s, ink);
                break;
            // Any unmatched name, differently cased ones included, gets the face.
            default:
                badge.ShapeChild("EyeL", new Vector2(s * 0.38f, s * 0.4f), new Vector2(s * 0.1f, s * 0.14f),
                    ShapeKind.Circle, ink);
                badge.ShapeChild("EyeR", new Vector2(s * 0.62f, s * 0.4f), new Vector2(s * 0.1f, s * 0.14f),
                    ShapeKind.Circle, ink);
                var mouth = badge.ShapeChild("Mouth", new Vector2(s * 0.5f, s * 0.58f), new Vector2(s * 0.46f),
                    ShapeKind.Ring, ink);
                var image = mouth.GetComponent<Engine.Components.Image>()!;
                image.Thickness = s * 0.06f;
                // Half the ring is left as an arc, and the quarter turn below sets it as the
                // mouth.
                image.FillAmount = 0.5f;
                mouth.Rotation = 90;
                break;
        }

        return badge;
    }

    /// <summary>
    /// Y grows downwards: at s = 100 the head spans 22 to 2 above the centre and the body 2 to 24
    /// below, leaving a gap of 4.
    /// </summary>
    private static void Person(Node parent, Vector2 at, float s, Color colour)
    {
        parent.ShapeChild("Head", at - new Vector2(0, s * 0.12f), new Vector2(s * 0.2f), ShapeKind.Circle, colour);
        parent.ShapeChild("Body", at + new Vector2(0, s * 0.13f), new Vector2(s * 0.32f, s * 0.22f),
            ShapeKind.RoundedRectangle, colour, s * 0.1f);
    }
}
