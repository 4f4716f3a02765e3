/*
 * Draws the sound, music and vibration icons as small trees of plain shapes. Speaker, Note and
 * Phone each place a square node whose centre is at half its size from the parent's top-left
 * corner, add child shapes to it and return it for the caller to show or hide. Offsets and lengths
 * inside are mostly fractions of the size, measured from the icon's top-left corner, so one
 * drawing scales as a whole. Slash is added afterwards to a finished icon and should get the same
 * size the icon was built with.
 */
using System.Numerics;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>Small pictures drawn from shapes: speaker, music note, vibrating phone, and an "off" slash.</summary>
public static class Icons
{
    public static Node Speaker(Node parent, string name, float size, Color colour)
    {
        var icon = parent.Place(name, new Vector2(size / 2), new Vector2(size));
        icon.ShapeChild("Box", new Vector2(size * 0.26f, size * 0.5f), new Vector2(size * 0.18f, size * 0.3f),
            ShapeKind.RoundedRectangle, colour, 3);
        // The size is given before the turn: 0.52 wide and 0.26 high becomes 0.26 wide and 0.52
        // high on screen. The cone then spans 0.27 to 0.53 across and overlaps the box, which ends
        // at 0.35, so no gap shows.
        var cone = icon.ShapeChild("Cone", new Vector2(size * 0.4f, size * 0.5f), new Vector2(size * 0.52f, size * 0.26f),
            ShapeKind.Triangle, colour);
        cone.Rotation = 270;
        // The diameter is 1.5 times r, so the two rings measure 0.51 and 0.84 of the icon size
        // around the same centre.
        foreach (var (r, i) in new[] { (0.34f, 0), (0.56f, 1) })
        {
            var wave = icon.Place($"Wave{i}", new Vector2(size * 0.5f, size * 0.5f), new Vector2(size * r * 1.5f));
            var image = wave.Shape(ShapeKind.Ring, colour, thickness: size * 0.06f);
            // Only a quarter of the ring is drawn, and the 45 degree turn below aims that arc.
            image.FillAmount = 0.25f;
            wave.Rotation = 45;
        }

        return icon;
    }

    public static Node Note(Node parent, string name, float size, Color colour)
    {
        var icon = parent.Place(name, new Vector2(size / 2), new Vector2(size));
        icon.ShapeChild("HeadA", new Vector2(size * 0.32f, size * 0.72f), new Vector2(size * 0.24f, size * 0.19f),
            ShapeKind.Circle, colour);
        icon.ShapeChild("HeadB", new Vector2(size * 0.7f, size * 0.64f), new Vector2(size * 0.24f, size * 0.19f),
            ShapeKind.Circle, colour);
        icon.ShapeChild("StemA", new Vector2(size * 0.42f, size * 0.46f), new Vector2(size * 0.06f, size * 0.5f),
            ShapeKind.Rectangle, colour);
        icon.ShapeChild("StemB", new Vector2(size * 0.8f, size * 0.38f), new Vector2(size * 0.06f, size * 0.5f),
            ShapeKind.Rectangle, colour);
        // The beam is centred between the stems, whose tops are at 0.21 and 0.13. That rise of
        // 0.08 over a run of 0.38 is about 12 degrees, hence the tilt; moving a stem means working
        // it out again.
        var beam = icon.ShapeChild("Beam", new Vector2(size * 0.61f, size * 0.2f), new Vector2(size * 0.44f, size * 0.1f),
            ShapeKind.Rectangle, colour);
        beam.Rotation = -12;
        return icon;
    }

    public static Node Phone(Node parent, string name, float size, Color colour)
    {
        var icon = parent.Place(name, new Vector2(size / 2), new Vector2(size));
        icon.ShapeChild("Body", new Vector2(size / 2), new Vector2(size * 0.36f, size * 0.62f),
            ShapeKind.RoundedRectangle, colour, size * 0.06f);
        // The screen has its own fixed colour, so a faded icon colour does not fade it.
        icon.ShapeChild("Screen", new Vector2(size / 2, size * 0.47f), new Vector2(size * 0.26f, size * 0.42f),
            ShapeKind.RoundedRectangle, Palette.Panel, size * 0.03f);
        for (var side = -1; side <= 1; side += 2)
        {
            for (var k = 0; k < 2; k++)
            {
                // For size 110 the bars are centred 33 and 44 from the middle on both sides, and
                // the outer one is shorter (0.22 of the size against 0.32).
                var x = size / 2 + side * size * (0.3f + 0.1f * k);
                icon.ShapeChild("Buzz", new Vector2(x, size / 2), new Vector2(size * 0.05f, size * (0.32f - 0.1f * k)),
                    ShapeKind.RoundedRectangle, colour, size * 0.02f);
            }
        }

        return icon;
    }

    /// <summary>A red slash across an icon of <paramref name="size"/>.</summary>
    public static Node Slash(Node icon, float size)
    {
        var slash = icon.Place("Slash", new Vector2(size / 2), new Vector2(size * 0.95f, size * 0.09f));
        slash.Shape(ShapeKind.RoundedRectangle, Color.Hex("#FF4D5E"), size * 0.04f);
        slash.Rotation = 45;
        return slash;
    }
}
