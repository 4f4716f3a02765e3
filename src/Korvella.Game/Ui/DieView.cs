using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;

namespace Korvella.Game.Ui;

/// <summary>
/// A die: a white rounded cube with pips. <see cref="BuildFace"/> makes the node for one value; when
/// that node is shown it tumbles (random faces flicker while it spins and drops) and lands on its value.
/// </summary>
public sealed class DieView : Component
{
    public const float TumbleSeconds = 0.5f;
    private readonly List<Node> _pips = [];
    private float _tumble;
    private float _flicker;

    /// <summary>The value this face lands on, 1 to 6.</summary>
    public int Value { get; set; } = 1;

    public Node Cube { get; private set; } = null!;

    public bool IsTumbling => _tumble > 0;

    /// <summary>A die face node of <paramref name="size"/> that lands on <paramref name="value"/>.</summary>
    public static Node BuildFace(Node parent, string name, float size, int value, bool tumble = true)
    {
        var node = parent.Place(name, Vector2.Zero, new Vector2(size));
        node.Anchor = new Vector2(0.5f);
        var view = node.AddComponent<DieView>();
        view.Value = value;
        view.Tumbles = tumble;
        view.Cube = DrawCube(node, size, view._pips);
        view.ShowPips(value);
        return node;
    }

    /// <summary>False shows the value at once (a die that is only displayed).</summary>
    public bool Tumbles { get; set; } = true;

    private static Node DrawCube(Node node, float size, List<Node> pips)
    {
        var c = new Vector2(size / 2);
        node.ShapeChild("Shadow", c + new Vector2(0, size * 0.08f), new Vector2(size), ShapeKind.RoundedRectangle,
            new Color(0, 0, 0, 0.3f), size * 0.22f);
        var cube = node.Place("Cube", c, new Vector2(size));
        cube.Shape(ShapeKind.RoundedRectangle, Color.Hex("#D9D4E6"), size * 0.22f);
        cube.ShapeChild("Face", c - new Vector2(0, size * 0.03f), new Vector2(size * 0.94f),
            ShapeKind.RoundedRectangle, Color.White, size * 0.2f);
        for (var i = 0; i < 9; i++)
        {
            var at = new Vector2(size * (0.28f + 0.22f * (i % 3)), size * (0.25f + 0.22f * (i / 3)));
            pips.Add(cube.ShapeChild("Pip", at, new Vector2(size * 0.17f), ShapeKind.Circle, Color.Hex("#2A2340")));
        }

        return cube;
    }

    /// <summary>Shows the pips of a value (1..6) on the 3 x 3 pip grid.</summary>
    public void ShowPips(int value)
    {
        int[] on = value switch
        {
            1 => [4],
            2 => [2, 6],
            3 => [2, 4, 6],
            4 => [0, 2, 6, 8],
            5 => [0, 2, 4, 6, 8],
            _ => [0, 2, 3, 5, 6, 8],
        };
        for (var i = 0; i < _pips.Count; i++)
            _pips[i].SetActive(on.Contains(i));
        var pipColour = value == 1 ? Palette.Red : Color.Hex("#2A2340");
        foreach (var pip in _pips)
            pip.GetComponent<Image>()!.Tint = pipColour;
    }

    protected override void OnEnable()
    {
        if (!Tumbles)
        {
            ShowPips(Value);
            return;
        }

        _tumble = TumbleSeconds;
        _flicker = 0;
    }

    protected override void Update(float deltaTime)
    {
        if (_tumble <= 0)
            return;
        _tumble -= deltaTime;
        _flicker -= deltaTime;
        var t = 1f - Math.Clamp(_tumble / TumbleSeconds, 0, 1);
        if (_tumble <= 0)
        {
            Cube.Rotation = 0;
            Cube.Scale = Vector2.One;
            ShowPips(Value);
            return;
        }

        Cube.Rotation = (1 - Easing.Apply(Ease.OutCubic, t)) * 540f;
        var bounce = MathF.Abs(MathF.Sin(t * MathF.PI * 2.5f)) * (1 - t) * 0.25f;
        Cube.Scale = new Vector2(1f + bounce);
        if (_flicker <= 0)
        {
            _flicker = 0.07f;
            ShowPips(1 + (int)(t * 97 + Value * 13) % 6);
        }
    }
}
