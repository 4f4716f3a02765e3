using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>A modal card over a dimmed screen: a title, a message and a row of buttons. Built hidden.</summary>
public static class Dialog
{
    /// <summary>One button of the row; <paramref name="IsBack"/> makes it the one Escape presses.</summary>
    public sealed record Choice(string Name, string Caption, Color Colour, Action OnClick, bool IsBack = false);

    /// <summary>
    /// A window over the whole of <paramref name="parent"/>: a dimming shade that takes every tap (so nothing
    /// below can be pressed, nor reached by the keys) and a titled card in the middle. Shown as it is built.
    /// </summary>
    public static (Node Window, Node Card) Window(Node parent, string name, string title, Vector2 cardSize,
        float shade = 0.72f, int titleSize = 62)
    {
        var (window, card, _) = TitledWindow(parent, name, title, cardSize, shade, titleSize);
        return (window, card);
    }

    private static (Node Window, Node Card, Text Title) TitledWindow(Node parent, string name, string title,
        Vector2 cardSize, float shade, int titleSize)
    {
        var size = parent.Size;
        var window = parent.Place(name, size / 2, size);
        window.FillsParent = true;
        var dim = window.Place("Shade", size / 2, size);
        dim.FillsParent = true;
        dim.Shape(ShapeKind.Rectangle, new Color(0.03f, 0.02f, 0.08f, shade));
        dim.AddComponent(new Button { Interactable = false, BlocksWhenDisabled = true, PressFeedback = false });

        // Centred in the window, on either canvas.
        var card = window.AddChild("Card");
        card.Size = cardSize;
        card.ShapeChild("Shadow", cardSize / 2 + new Vector2(0, 18), cardSize, ShapeKind.RoundedRectangle,
            new Color(0, 0, 0, 0.4f), 56);
        card.ShapeChild("Face", cardSize / 2, cardSize, ShapeKind.RoundedRectangle, Palette.Panel, 56);
        card.ShapeChild("Top", new Vector2(cardSize.X / 2, 70), new Vector2(cardSize.X - 40, 100),
            ShapeKind.RoundedRectangle, Palette.PanelLight, 44);
        var heading = card.LabelChild("Title", new Vector2(cardSize.X / 2, 72), new Vector2(cardSize.X - 80, 100),
            title, titleSize, Palette.Text, FontWeight.Black);
        heading.Shadow = new Vector2(0, 4);
        return (window, card, heading);
    }

    public static Node Build(Node root, string name, string title, string message, params Choice[] choices) =>
        BuildParts(root, name, title, message, choices).Window;

    /// <summary>
    /// The dialog of <see cref="Build"/>, with its card, title, message and buttons for a caller that rewrites
    /// them or wires more to them.
    /// </summary>
    public static DialogParts BuildParts(Node root, string name, string title, string message,
        params Choice[] choices)
    {
        var (dialog, card, heading) = TitledWindow(root, name, title, new Vector2(880, 640), 0.72f, 62);
        var cardSize = card.Size;
        var text = card.LabelChild("Message", new Vector2(cardSize.X / 2, 290), new Vector2(cardSize.X - 120, 260),
            message, 50, Palette.Text.WithAlpha(0.92f), FontWeight.Bold);
        text.Wrap = true;

        var width = (cardSize.X - 80 - 40 * (choices.Length - 1)) / choices.Length;
        var buttons = new ButtonParts[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            var c = choices[i];
            var x = 40 + width / 2 + i * (width + 40);
            buttons[i] = card.ButtonChildParts(c.Name, new Vector2(x, cardSize.Y - 110), new Vector2(width, 130),
                c.Caption, c.Colour, c.OnClick, 52);
            buttons[i].Button.IsBack = c.IsBack;
        }

        var pop = new AnimationClip("Open").Scale(0, 0.85f).Scale(0.22f, 1.04f, Korvella.Engine.Timing.Ease.OutCubic)
            .Scale(0.32f, 1f, Korvella.Engine.Timing.Ease.InOutSine);
        card.AddComponent<Animator>().AddClip(pop);
        card.AddComponent(new PlayOnShow { Clip = "Open" });
        dialog.SetActive(false);
        return new DialogParts(dialog, card, heading, text, buttons);
    }
}
