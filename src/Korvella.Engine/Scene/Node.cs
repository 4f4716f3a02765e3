using System.Numerics;
using Korvella.Engine.Rendering;

namespace Korvella.Engine.Scene;

/// <summary>
/// A screen object: a named rectangle in its parent's space with ordered children and components.
/// Position is the offset of the pivot from the anchor point in the parent's rect; y grows downwards.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private Vector2 _size;

    public Node(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>A free label that game code compares (for example a pawn's colour).</summary>
    public string Tag { get; set; } = "";

    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The app this node belongs to; set when the node joins a tree of an app.</summary>
    public App? App { get; internal set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Anchor in the parent's rect, 0..1 on each axis (0,0 = top-left).</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Position { get; set; }

    /// <summary>The rect's size; the parent's while <see cref="FillsParent"/> is on.</summary>
    public Vector2 Size
    {
        get => FillsParent && Parent != null ? Parent.Size : _size;
        set => _size = value;
    }

    /// <summary>
    /// The node's rect is its parent's rect, whatever its anchor, position and size say (scale and rotation
    /// still apply, about the centre): a layer or a dimming shade that covers the whole canvas stays
    /// covering it when the canvas turns between portrait and landscape.
    /// </summary>
    public bool FillsParent { get; set; }

    /// <summary>The point of the node's own rect that sits on the position, 0..1.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Clockwise rotation in degrees about the pivot.</summary>
    public float Rotation { get; set; }

    /// <summary>Multiplies the alpha of this node's and its descendants' drawing.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Children outside this rect are not drawn or hit (a scroll view's window).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>
    /// The node and its subtree are drawn as one picture that is kept and reused for as long as their
    /// drawing stays the same (a backdrop, a board): a window redraws it only when something in it
    /// moves, changes colour or comes and goes.
    /// </summary>
    public bool CacheDrawing { get; set; }

    /// <summary>The recorded drawing when <see cref="CacheDrawing"/> is on.</summary>
    internal DrawLayer? Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy)
            NotifyActiveChanged(ActiveInHierarchy);
    }

    // ---- hierarchy ----

    public Node Add(Node child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Creates a named child node (the builders' usual way of making a tree).</summary>
    public Node AddChild(string name) => Add(new Node(name));

    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Node '{Name}' cannot become its own descendant.");
        }

        var world = WorldPosition;
        var wasActive = ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        SetAppRecursive(parent?.App);
        if (keepWorldPosition)
            WorldPosition = world;
        if (wasActive != ActiveInHierarchy)
            NotifyActiveChanged(ActiveInHierarchy);
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
            return;
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves the node to the end of its siblings, so it is drawn above them.</summary>
    public void BringToFront() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant (or this node) by name, depth first in drawing order.</summary>
    public Node? FindDescendant(string name)
    {
        if (Name == name)
            return this;
        foreach (var child in _children)
        {
            var found = child.FindDescendant(name);
            if (found != null)
                return found;
        }

        return null;
    }

    /// <summary>Finds a node by a '/'-separated path of child names below this node.</summary>
    public Node? FindPath(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            node = node._children.FirstOrDefault(c => c.Name == part);
            if (node == null)
                return null;
        }

        return node;
    }

    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children.ToArray())
        {
            foreach (var n in child.SelfAndDescendants())
                yield return n;
        }
    }

    /// <summary>Destroys this node, its children and their components; scheduled steps owned by them end.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        if (ActiveInHierarchy)
            NotifyActiveChanged(false);
        DestroyRecursive();
        Parent?._children.Remove(this);
        Parent = null;
    }

    private void DestroyRecursive()
    {
        foreach (var child in _children.ToArray())
            child.DestroyRecursive();
        foreach (var component in _components.ToArray())
            component.RunDestroy();
        IsDestroyed = true;
        App?.OnNodeDestroyed(this);
    }

    // ---- components ----

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node != null)
            throw new InvalidOperationException($"{typeof(T).Name} already belongs to node '{component.Node.Name}'.");
        component.Node = this;
        _components.Add(component);
        component.RunAwake();
        if (ActiveInHierarchy && component.Enabled)
            component.RunEnable();
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
                return t;
        }

        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"Node '{Name}' has no {typeof(T).Name}.");

    public IEnumerable<T> GetComponentsInChildren<T>() where T : class =>
        SelfAndDescendants().SelectMany(n => n._components.OfType<T>());

    internal void RemoveComponent(Component component) => _components.Remove(component);

    // ---- transforms ----

    /// <summary>The local rect's top-left relative to the pivot.</summary>
    public Vector2 RectOrigin => -EffectivePivot * Size;

    private Vector2 EffectivePivot => FillsParent && Parent != null ? new Vector2(0.5f) : Pivot;

    /// <summary>Transform from this node's pivot space to its parent's pivot space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var anchorPoint = Parent == null ? Vector2.Zero
                : FillsParent ? Parent.RectOrigin + Parent.Size / 2f
                : Parent.RectOrigin + Anchor * Parent.Size;
            var position = FillsParent && Parent != null ? Vector2.Zero : Position;
            return Matrix3x2.CreateScale(Scale)
                   * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f)
                   * Matrix3x2.CreateTranslation(anchorPoint + position);
        }
    }

    /// <summary>Transform from this node's pivot space to canvas space.</summary>
    public Matrix3x2 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>The pivot's position on the canvas.</summary>
    public Vector2 WorldPosition
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set => Position = PositionFor(value);
    }

    /// <summary>The <see cref="Position"/> that would put this node's pivot at a canvas point.</summary>
    public Vector2 PositionFor(Vector2 worldPoint)
    {
        if (Parent == null)
            return worldPoint;
        Matrix3x2.Invert(Parent.WorldMatrix, out var inverse);
        return Vector2.Transform(worldPoint, inverse) - (Parent.RectOrigin + Anchor * Parent.Size);
    }

    /// <summary>The centre of the node's rect on the canvas.</summary>
    public Vector2 WorldCenter => Vector2.Transform(RectOrigin + Size / 2f, WorldMatrix);

    /// <summary>True when a canvas point lies inside the node's rect, through every transform above it.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse))
            return false;
        var local = Vector2.Transform(canvasPoint, inverse) - RectOrigin;
        return local.X >= 0 && local.Y >= 0 && local.X <= Size.X && local.Y <= Size.Y;
    }

    public float EffectiveAlpha => Alpha * (Parent?.EffectiveAlpha ?? 1f);

    // ---- lifecycle plumbing ----

    private void SetAppRecursive(App? app)
    {
        if (App == app)
            return;
        App = app;
        foreach (var child in _children)
            child.SetAppRecursive(app);
    }

    private void NotifyActiveChanged(bool active)
    {
        foreach (var component in _components.ToArray())
        {
            if (!component.Enabled)
                continue;
            if (active)
                component.RunEnable();
            else
                component.RunDisable();
        }

        foreach (var child in _children.ToArray())
        {
            if (child._activeSelf)
                child.NotifyActiveChanged(active);
        }
    }

    public override string ToString() => $"Node '{Name}'";
}
