using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>
/// A full-screen card for a short form: a title, labelled one-line fields stacked from the top, a hint
/// line and buttons. The builder keeps what it made in typed parts, so nothing is looked up by name.
/// </summary>
public sealed class FormCard
{
    private const float Width = 920;
    private float _next;

    private FormCard(Node node, Node card)
    {
        Node = node;
        Card = card;
        _next = 200;
    }

    /// <summary>The card with its shade; hidden until shown.</summary>
    public Node Node { get; }

    public Node Card { get; }

    public static FormCard Build(Node root, string name, string title, float height)
    {
        var (node, card) = Dialog.Window(root, name, title, new Vector2(Width, height), titleSize: 60);
        node.SetActive(false);
        return new FormCard(node, card);
    }

    /// <summary>A labelled field below the previous one.</summary>
    public InputField Field(string name, string caption, string placeholder, bool password = false, int limit = 64)
    {
        Card.LabelChild(name + "Caption", new Vector2(Width / 2, _next), new Vector2(Width - 120, 50), caption, 38,
            Palette.Text.WithAlpha(0.8f), FontWeight.Bold, TextAlign.Left);
        var box = Card.Place(name, new Vector2(Width / 2, _next + 80), new Vector2(Width - 120, 100));
        box.Shape(ShapeKind.RoundedRectangle, Palette.BackgroundBottom.WithAlpha(0.85f), 24);
        var hint = box.LabelChild("Placeholder", new Vector2((Width - 120) / 2, 50), new Vector2(Width - 170, 90),
            placeholder, 40, Palette.Text.WithAlpha(0.35f), FontWeight.Regular, TextAlign.Left);
        var view = box.LabelChild("Value", new Vector2((Width - 120) / 2, 50), new Vector2(Width - 170, 90), "", 42,
            Palette.Text, FontWeight.Bold, TextAlign.Left);
        view.ShrinkToFit = true;
        var field = box.AddComponent(new InputField
            { TextView = view, Placeholder = hint.Node, Password = password, CharacterLimit = limit });
        _next += 190;
        return field;
    }

    /// <summary>A line of text below the fields: an error or a result, hidden until set.</summary>
    public Text Hint(string name, Color colour, float lineHeight = 90)
    {
        var text = Card.LabelChild(name, new Vector2(Width / 2, _next + 10), new Vector2(Width - 120, lineHeight), "",
            38, colour, FontWeight.Bold);
        text.Wrap = true;
        text.Node.SetActive(false);
        _next += lineHeight + 10;
        return text;
    }

    /// <summary>A wrapped paragraph below the fields.</summary>
    public Text Paragraph(string name, string content, float height)
    {
        var text = Card.LabelChild(name, new Vector2(Width / 2, _next + height / 2), new Vector2(Width - 120, height),
            content, 40, Palette.Text.WithAlpha(0.9f), FontWeight.Regular);
        text.Wrap = true;
        _next += height + 20;
        return text;
    }

    /// <summary>A row of buttons below everything else.</summary>
    public IReadOnlyList<Button> Buttons(params (string Name, string Caption, Color Colour, Action OnClick)[] row)
    {
        var y = _next + 80;
        var width = (Width - 80 - 30 * (row.Length - 1)) / row.Length;
        var buttons = new List<Button>();
        for (var i = 0; i < row.Length; i++)
        {
            var b = row[i];
            var x = 40 + width / 2 + i * (width + 30);
            buttons.Add(Card.ButtonChild(b.Name, new Vector2(x, y), new Vector2(width, 120), b.Caption, b.Colour,
                b.OnClick, 44, shrinkToFit: true));
        }

        _next += 170;
        return buttons;
    }

    /// <summary>A small text link under the buttons.</summary>
    public Button Link(string name, string caption, Action onClick)
    {
        var node = Card.Place(name, new Vector2(Width / 2, _next + 40), new Vector2(Width - 200, 70));
        node.Label(caption, 38, Palette.Accent, FontWeight.Bold);
        var button = node.AddComponent<Button>();
        button.AddListener(onClick);
        _next += 90;
        return button;
    }
}
