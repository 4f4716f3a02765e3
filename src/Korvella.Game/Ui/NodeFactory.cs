using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>Short-hands the screen builders use to make nodes with their usual components.</summary>
public static class NodeFactory
{
    /// <summary>A child placed by its centre at <paramref name="position"/> from the parent's top-left.</summary>
    public static Node Place(this Node parent, string name, Vector2 position, Vector2 size)
    {
        var node = parent.AddChild(name);
        node.Anchor = Vector2.Zero;
        node.Position = position;
        node.Size = size;
        return node;
    }

    /// <summary>A child that fills its parent.</summary>
    public static Node Fill(this Node parent, string name)
    {
        var node = parent.AddChild(name);
        node.Size = parent.Size;
        return node;
    }

    public static Image Shape(this Node node, ShapeKind kind, Color colour, float cornerRadius = 0, float thickness = 8)
    {
        var image = node.AddComponent<Image>();
        image.Shape = kind;
        image.Tint = colour;
        image.CornerRadius = cornerRadius;
        image.Thickness = thickness;
        return image;
    }

    public static Node ShapeChild(this Node parent, string name, Vector2 position, Vector2 size, ShapeKind kind,
        Color colour, float cornerRadius = 0)
    {
        var node = parent.Place(name, position, size);
        node.Shape(kind, colour, cornerRadius);
        return node;
    }

    public static Text Label(this Node node, string content, float fontSize, Color colour,
        FontWeight weight = FontWeight.Bold, TextAlign align = TextAlign.Center)
    {
        var text = node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = colour;
        text.Weight = weight;
        text.Align = align;
        return text;
    }

    public static Text LabelChild(this Node parent, string name, Vector2 position, Vector2 size, string content,
        float fontSize, Color colour, FontWeight weight = FontWeight.Bold, TextAlign align = TextAlign.Center)
    {
        var node = parent.Place(name, position, size);
        return node.Label(content, fontSize, colour, weight, align);
    }

    /// <summary>
    /// A rounded, shadowed button with a label; <paramref name="onClick"/> runs on a tap. With
    /// <paramref name="shrinkToFit"/> a caption too long for the button is drawn smaller.
    /// </summary>
    public static Button ButtonChild(this Node parent, string name, Vector2 position, Vector2 size, string caption,
        Color colour, Action? onClick, float fontSize = 56, bool shrinkToFit = false) =>
        parent.ButtonChildParts(name, position, size, caption, colour, onClick, fontSize, shrinkToFit).Button;

    /// <summary>
    /// The button of <see cref="ButtonChild"/>, with its face, caption and shine for a caller that changes them.
    /// </summary>
    public static ButtonParts ButtonChildParts(this Node parent, string name, Vector2 position, Vector2 size,
        string caption, Color colour, Action? onClick, float fontSize = 56, bool shrinkToFit = false)
    {
        var node = parent.Place(name, position, size);
        var radius = MathF.Min(size.X, size.Y) / 2.4f;
        node.ShapeChild("Shadow", new Vector2(size.X / 2, size.Y / 2 + 10), size, ShapeKind.RoundedRectangle,
            new Color(0, 0, 0, 0.28f), radius);
        var face = node.Place("Face", size / 2, size).Shape(ShapeKind.RoundedRectangle, colour, radius);
        var shine = node.ShapeChild("Shine", new Vector2(size.X / 2, size.Y * 0.3f),
            new Vector2(size.X - 24, size.Y * 0.42f), ShapeKind.RoundedRectangle, new Color(1, 1, 1, 0.16f),
            radius * 0.8f);
        var label = node.LabelChild("Caption", size / 2, size, caption, fontSize, Palette.Text, FontWeight.Black);
        label.Shadow = new Vector2(0, 3);
        label.ShrinkToFit = shrinkToFit;
        var button = node.AddComponent<Button>();
        if (onClick != null)
            button.AddListener(onClick);
        return new ButtonParts(button, face, label, shine);
    }
}
