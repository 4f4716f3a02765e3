using System.Numerics;
using Korvella.Engine.Rendering;

namespace Korvella.Engine.Scene;

/// <summary>
/// A screen's layout for both orientations of the canvas. The builder makes the screen on the portrait
/// canvas and registers what moves its parts for the landscape one (<see cref="ScreenContext.OnLayout"/>);
/// when the canvas turns, the engine puts every part that was moved back where the builder placed it and
/// calls the callbacks again (for either orientation: on the portrait one the parts are already back, and a
/// callback only puts what the state placed on them back in step), so nothing is rebuilt and no state is
/// lost. A callback moves only the nodes
/// its builder placed; what the state moves (a pawn on the board, a box that a match end shifts) sits
/// inside one of them and travels with it.
/// </summary>
public sealed class CanvasLayout
{
    private readonly List<Action<CanvasLayout>> _arrangements = [];
    private readonly Dictionary<Node, Placement> _built = [];
    private readonly HashSet<Node> _placed = [];

    internal CanvasLayout()
    {
    }

    /// <summary>The orientation the parts are laid out for.</summary>
    public CanvasOrientation Orientation { get; private set; } = CanvasOrientation.Portrait;

    public bool IsLandscape => Orientation == CanvasOrientation.Landscape;

    /// <summary>The canvas of <see cref="Orientation"/>.</summary>
    public Vector2 Size => Viewport.CanvasOf(Orientation);

    /// <summary>
    /// Puts a node's pivot at <paramref name="point"/> of its parent's rect, measured from the parent's top-left,
    /// with a new size and scale when given.
    /// </summary>
    public void Place(Node node, Vector2 point, Vector2? size = null, float? scale = null)
    {
        Keep(node);
        node.Anchor = Vector2.Zero;
        node.Position = point;
        if (size is { } s)
            node.Size = s;
        if (scale is { } k)
            node.Scale = new Vector2(k);
    }

    /// <summary>A new scale for a node that stays where it is.</summary>
    public void Scale(Node node, float scale)
    {
        Keep(node);
        node.Scale = new Vector2(scale);
    }

    /// <summary>Clips a node's children to its rect (a strip of cards that would run into the parts beside it).</summary>
    public void Clip(Node node)
    {
        Keep(node);
        node.ClipChildren = true;
    }

    /// <summary>A new size for a node that stays where it is.</summary>
    public void Resize(Node node, Vector2 size)
    {
        Keep(node);
        node.Size = size;
    }

    /// <summary>
    /// Remembers the builder's placement of a node the callback changes in another way (its rotation), so that
    /// the next turn of the canvas puts it back.
    /// </summary>
    public void Keep(Node node)
    {
        _built.TryAdd(node, Placement.Of(node));
        _placed.Add(node);
    }

    /// <summary>True once a callback has placed <paramref name="node"/> for the orientation laid out now.</summary>
    public bool Placed(Node node) => _placed.Contains(node);

    internal void Add(Action<CanvasLayout> arrange) => _arrangements.Add(arrange);

    internal void Apply(CanvasOrientation orientation)
    {
        foreach (var (node, placement) in _built)
            placement.Restore(node);
        _placed.Clear();
        Orientation = orientation;
        foreach (var arrange in _arrangements)
            arrange(this);
    }

    private readonly record struct Placement(Vector2 Anchor, Vector2 Position, Vector2 Size, Vector2 Scale,
        float Rotation, bool Clips)
    {
        public static Placement Of(Node node) =>
            new(node.Anchor, node.Position, node.Size, node.Scale, node.Rotation, node.ClipChildren);

        public void Restore(Node node)
        {
            node.Anchor = Anchor;
            node.Position = Position;
            node.Size = Size;
            node.Scale = Scale;
            node.Rotation = Rotation;
            node.ClipChildren = Clips;
        }
    }
}
