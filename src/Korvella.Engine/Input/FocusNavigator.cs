using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Input;

/// <summary>
/// Keyboard focus over the buttons, toggles and text fields a tap could reach. Tab and Shift+Tab go
/// through them in tree order, the arrow keys to the nearest one in that direction, Enter (or Space)
/// presses the focused one, and Escape presses the back button (<see cref="Button.IsBack"/>) of the
/// topmost open window, leaving Escape to the screen's own handlers when that window has none.
/// Reach ends where the pointer's does: at the topmost node that covers the whole canvas and takes
/// taps (a dialog's shade), so what lies below an open dialog is out of reach. The focus ring is
/// drawn only once a key moved the focus, and hidden again by the next pointer press.
/// </summary>
public sealed class FocusNavigator
{
    private const int HistoryLength = 16;
    private const float RingMargin = 12f;
    private const float RingThickness = 9f;
    private const float OffLine = 100_000f;

    private readonly App _app;
    private readonly List<Component> _reachable = [];
    private readonly List<Button> _backs = [];
    private readonly List<Component> _history = [];
    private Component? _current;

    internal FocusNavigator(App app)
    {
        _app = app;
    }

    /// <summary>The focused button, toggle or field; null when nothing is.</summary>
    public Component? Current => _current;

    /// <summary>Whether the focus ring is drawn (the keyboard was used since the last pointer press).</summary>
    public bool RingVisible { get; private set; }

    public Color RingColor { get; set; } = Color.Hex("#FFE45C");

    /// <summary>The controls the keyboard reaches now, in tree order (what Tab goes through).</summary>
    public IReadOnlyList<Component> Reachable
    {
        get
        {
            Collect();
            return _reachable;
        }
    }

    /// <summary>The back button Escape would press now, if any.</summary>
    public Button? BackButton
    {
        get
        {
            Collect();
            return _backs.Count > 0 ? _backs[^1] : null;
        }
    }

    /// <summary>Focuses a control (a field starts taking typing) and shows the ring, as a key would.</summary>
    public void Focus(Component target)
    {
        SetCurrent(target);
        RingVisible = true;
    }

    internal void OnPointerPressed(IPointerTarget? target)
    {
        RingVisible = false;
        if (target is Component c && IsCandidate(c))
            SetCurrent(c, focusField: false);
    }

    /// <summary>Reads this frame's keys; runs in the input step, before any component's Update.</summary>
    internal void ProcessKeys()
    {
        var input = _app.Input;
        // A field focused by the game itself (or a tap) is where the keyboard is.
        if (input.Focused is { IsActiveAndEnabled: true } field && field != _current)
            SetCurrent(field, focusField: false);
        var typing = input.IsTyping;
        var tab = input.GetKeyDown(Key.Tab);
        var direction = Direction(input, typing);
        var enter = input.GetKeyDown(Key.Enter);
        var space = input.GetKeyDown(Key.Space) && !typing;
        var escape = input.GetKeyUp(Key.Escape);
        if (!tab && direction == null && !enter && !space && !escape && !RingVisible)
            return;

        Collect();
        // With nothing to reach, the arrows are the screen's own (a screen played by its keys alone).
        if (_reachable.Count == 0)
            direction = null;
        if (escape && _backs.Count > 0)
        {
            input.Consume(Key.Escape);
            _backs[^1].Click();
            return;
        }

        var known = _current != null && _reachable.Contains(_current);
        if (!known)
            known = Recover();
        if (!known && RingVisible && _reachable.Count > 0 && !tab && direction == null && !enter)
        {
            // The focus went out of reach (a dialog opened above it): the dialog's first control takes it.
            SetCurrent(_reachable[0]);
            known = true;
        }

        if (tab)
        {
            input.Consume(Key.Tab);
            Step(input.ShiftHeld ? -1 : 1, known);
            RingVisible = true;
        }
        else if (direction is { } d)
        {
            input.Consume(DirectionKey(d));
            if (!known)
                Step(1, false);
            else if (RingVisible && Nearest(d) is { } next)
                SetCurrent(next);
            RingVisible = true;
        }
        else if (enter)
        {
            if (typing && _current is InputField { HasSubmitListeners: true })
                return;
            input.Consume(Key.Enter);
            // The first key only shows where the focus is; Enter presses once the player can see what.
            if (typing)
                Step(1, known);
            else if (!known)
                Step(1, false);
            else if (RingVisible)
                Activate(_current!);
            RingVisible = true;
        }
        else if (space && RingVisible && known && _current is Button or Toggle)
        {
            input.Consume(Key.Space);
            Activate(_current!);
        }
    }

    internal void DrawRing(IRenderer renderer, Matrix3x2 canvasToWindow)
    {
        if (!RingVisible || _current is not { IsActiveAndEnabled: true } current)
            return;
        var (min, max) = Bounds(current.Node);
        var topLeft = min - new Vector2(RingMargin);
        var size = max - min + new Vector2(RingMargin * 2);
        var radius = MathF.Min(MathF.Min(size.X, size.Y) / 2f, 40f);
        var alpha = current.Node.EffectiveAlpha;
        // A dark band under the bright one keeps the ring clear on light and dark faces alike.
        DrawOutline(renderer, canvasToWindow, topLeft - new Vector2(4), size + new Vector2(8), radius + 4,
            RingThickness + 8, new Color(0.05f, 0.03f, 0.12f, 0.7f * alpha));
        DrawOutline(renderer, canvasToWindow, topLeft, size, radius, RingThickness, RingColor.WithAlpha(alpha));
    }

    /// <summary>A rounded outline from four bars and four quarter rings.</summary>
    private static void DrawOutline(IRenderer renderer, Matrix3x2 toWindow, Vector2 at, Vector2 size, float r,
        float t, Color colour)
    {
        r = MathF.Max(r, t);
        void Bar(Vector2 p, Vector2 s)
        {
            if (s.X > 0 && s.Y > 0)
            {
                renderer.DrawShape(Matrix3x2.CreateTranslation(p) * toWindow, s,
                    new ShapeStyle(ShapeKind.Rectangle, colour));
            }
        }

        void Corner(Vector2 p, float startDegrees) =>
            renderer.DrawShape(Matrix3x2.CreateTranslation(p) * toWindow, new Vector2(r * 2),
                new ShapeStyle(ShapeKind.Ring, colour, Thickness: t, FillAmount: 0.25f,
                    FillStartDegrees: startDegrees));

        Bar(at + new Vector2(r, 0), new Vector2(size.X - 2 * r, t));
        Bar(at + new Vector2(r, size.Y - t), new Vector2(size.X - 2 * r, t));
        Bar(at + new Vector2(0, r), new Vector2(t, size.Y - 2 * r));
        Bar(at + new Vector2(size.X - t, r), new Vector2(t, size.Y - 2 * r));
        Corner(at, 180);
        Corner(at + new Vector2(size.X - 2 * r, 0), 270);
        Corner(at + size - new Vector2(2 * r), 0);
        Corner(at + new Vector2(0, size.Y - 2 * r), 90);
    }

    private static Vector2? Direction(InputState input, bool typing)
    {
        if (input.GetKeyDown(Key.Up))
            return new Vector2(0, -1);
        if (input.GetKeyDown(Key.Down))
            return new Vector2(0, 1);
        // In a field Left and Right move the caret.
        if (typing)
            return null;
        if (input.GetKeyDown(Key.Left))
            return new Vector2(-1, 0);
        if (input.GetKeyDown(Key.Right))
            return new Vector2(1, 0);
        return null;
    }

    private static Key DirectionKey(Vector2 d) =>
        d.Y < 0 ? Key.Up : d.Y > 0 ? Key.Down : d.X < 0 ? Key.Left : Key.Right;

    private static void Activate(Component target)
    {
        switch (target)
        {
            case Button button:
                button.Click();
                break;
            case Toggle toggle:
                toggle.IsOn = !toggle.IsOn;
                break;
            case InputField field:
                field.Focus();
                break;
        }
    }

    /// <summary>Back to the last control focused before, when it is within reach again (a dialog closed).</summary>
    private bool Recover()
    {
        for (var i = _history.Count - 1; i >= 0; i--)
        {
            var earlier = _history[i];
            if (earlier.IsDestroyed)
            {
                _history.RemoveAt(i);
                continue;
            }

            if (_reachable.Contains(earlier))
            {
                _history.RemoveAt(i);
                SetCurrent(earlier, remember: false, focusField: RingVisible);
                return true;
            }
        }

        return false;
    }

    private void Step(int by, bool fromCurrent)
    {
        if (_reachable.Count == 0)
            return;
        var index = fromCurrent && _current != null ? _reachable.IndexOf(_current) : -1;
        var next = index < 0
            ? (by > 0 ? 0 : _reachable.Count - 1)
            : ((index + by) % _reachable.Count + _reachable.Count) % _reachable.Count;
        SetCurrent(_reachable[next]);
    }

    /// <summary>
    /// The control that lies next in a direction: ahead of the focused one, lined up with it if
    /// possible, else the closest.
    /// </summary>
    private Component? Nearest(Vector2 direction)
    {
        var (fromMin, fromMax) = Bounds(_current!.Node);
        var from = (fromMin + fromMax) / 2f;
        var across = new Vector2(MathF.Abs(direction.Y), MathF.Abs(direction.X));
        Component? best = null;
        var bestCost = float.MaxValue;
        foreach (var candidate in _reachable)
        {
            if (candidate == _current)
                continue;
            var (min, max) = Bounds(candidate.Node);
            var centre = (min + max) / 2f;
            var ahead = Vector2.Dot(centre - from, direction);
            if (ahead <= 1f)
                continue;
            // How far apart the two boxes lie sideways; zero when they overlap.
            var gap = MathF.Max(0, MathF.Max(Vector2.Dot(min - fromMax, across), Vector2.Dot(fromMin - max, across)));
            var offset = MathF.Abs(Vector2.Dot(centre - from, across));
            // What lies in the same row (or column) comes first, however far; then the nearest off to the side.
            var cost = (gap > 0 ? OffLine : 0) + ahead + gap * 4f + offset * 0.25f;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = candidate;
            }
        }

        return best;
    }

    private void SetCurrent(Component? next, bool remember = true, bool focusField = true)
    {
        if (next == _current)
        {
            if (focusField && next is InputField { IsFocused: false } same)
                same.Focus();
            return;
        }

        if (_current is InputField { IsFocused: true } field)
            field.Blur();
        if (remember && _current is { IsDestroyed: false } previous)
        {
            _history.Remove(previous);
            _history.Add(previous);
            if (_history.Count > HistoryLength)
                _history.RemoveAt(0);
        }

        _current = next;
        if (focusField && next is InputField nextField)
            nextField.Focus();
    }

    // ---- what is within reach ----

    private void Collect()
    {
        _reachable.Clear();
        _backs.Clear();
        if (_app.Screens.Root is { } root)
            Collect(root, 1f);
        Collect(_app.PersistentRoot, 1f);
    }

    private void Collect(Node node, float alpha)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        alpha *= node.Alpha;
        if (alpha <= 0.002f)
            return;
        var components = node.Components;
        if (CoversCanvas(node))
        {
            // Everything drawn before this node lies under it, out of the pointer's reach and so of the keys'.
            _reachable.Clear();
            _backs.Clear();
        }
        else
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (!IsCandidate(c) || !App.IsHittable(node, node.WorldCenter))
                    continue;
                _reachable.Add(c);
                if (c is Button { IsBack: true } back)
                    _backs.Add(back);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i], alpha);
    }

    private static bool IsCandidate(Component c) => c.IsActiveAndEnabled && c switch
    {
        Button b => b.Interactable && (b.Focusable || b.IsBack) && b.ListenerCount > 0,
        Toggle t => t.Interactable,
        InputField f => f.Interactable,
        _ => false,
    };

    /// <summary>A node that takes taps over the whole canvas: nothing drawn before it can be reached.</summary>
    private bool CoversCanvas(Node node)
    {
        var takesTaps = false;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerTarget { AcceptsPointer: true } && components[i].Enabled)
                takesTaps = true;
        }

        if (!takesTaps)
            return false;
        var canvas = _app.Canvas;
        return node.ContainsCanvasPoint(new Vector2(1, 1)) && node.ContainsCanvasPoint(new Vector2(canvas.X - 1, 1))
                                                          && node.ContainsCanvasPoint(canvas - Vector2.One)
                                                          && node.ContainsCanvasPoint(new Vector2(1, canvas.Y - 1));
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Node node)
    {
        var m = node.WorldMatrix;
        var o = node.RectOrigin;
        var s = node.Size;
        var a = Vector2.Transform(o, m);
        var b = Vector2.Transform(o + new Vector2(s.X, 0), m);
        var c = Vector2.Transform(o + s, m);
        var d = Vector2.Transform(o + new Vector2(0, s.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
