using System.Numerics;

namespace Korvella.Engine.Rendering;

/// <summary>
/// The drawing of one subtree, recorded each frame and compared with the frame before. A backend may
/// keep a picture of it (a texture of its pixels) and redraw that picture only when
/// <see cref="Changed"/> says the drawing differs; a backend that keeps nothing replays the calls.
/// </summary>
public sealed class DrawLayer
{
    private List<DrawCommand> _commands = [];
    private List<DrawCommand> _previous = [];

    /// <summary>This frame's calls, in drawing order.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>Whether this frame's calls differ from the last frame's (always true for the first frame).</summary>
    public bool Changed { get; private set; } = true;

    /// <summary>How many frames the drawing came out different; the first counts.</summary>
    public int Version { get; private set; }

    /// <summary>Set by the backend that keeps a picture of the layer.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Starts a frame's recording; <paramref name="measure"/> answers text widths while recording.</summary>
    public IRenderer BeginRecording(IRenderer measure)
    {
        (_previous, _commands) = (_commands, _previous);
        _commands.Clear();
        return new Recorder(this, measure);
    }

    /// <summary>Ends the recording and compares it with the frame before.</summary>
    public void EndRecording()
    {
        var changed = _commands.Count != _previous.Count;
        for (var i = 0; !changed && i < _commands.Count; i++)
            changed = !_commands[i].Equals(_previous[i]);
        // A first frame always counts as changed, even if it is empty.
        Changed = changed || Version == 0;
        if (Changed)
            Version++;
    }

    /// <summary>Submits the recorded calls to <paramref name="renderer"/> as they were made.</summary>
    public void Replay(IRenderer renderer)
    {
        foreach (var c in _commands)
            c.DrawOn(renderer);
    }

    /// <summary>
    /// The smallest box of window pixels that holds everything drawn, from the corners of each call's
    /// rect (text by its measured width and one line height and a half); null when nothing is drawn.
    /// </summary>
    public (Vector2 Min, Vector2 Max)? Bounds(IRenderer measure)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        foreach (var c in _commands)
        {
            var size = c.Kind switch
            {
                DrawCommandKind.Shape or DrawCommandKind.Texture => c.Size,
                DrawCommandKind.Text => new Vector2(measure.MeasureText(c.Text!, c.Size.X, c.Weight), c.Size.X * 1.5f),
                _ => Vector2.Zero,
            };
            if (size == Vector2.Zero)
                continue;
            any = true;
            foreach (var corner in (ReadOnlySpan<Vector2>)[Vector2.Zero, new(size.X, 0), size, new(0, size.Y)])
            {
                var p = Vector2.Transform(corner, c.Transform);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }

        return any ? (min, max) : null;
    }

    private sealed class Recorder(DrawLayer layer, IRenderer measure) : IRenderer
    {
        public void BeginFrame(Viewport viewport, Color clear) { }

        public void DrawShape(in Matrix3x2 transform, Vector2 size, in ShapeStyle style) =>
            layer._commands.Add(new DrawCommand(DrawCommandKind.Shape, transform, size, style));

        public void DrawTexture(in Matrix3x2 transform, Vector2 size, Texture texture, Color tint,
            TextureMask mask = TextureMask.None) =>
            layer._commands.Add(new DrawCommand(DrawCommandKind.Texture, transform, size,
                new ShapeStyle(ShapeKind.Rectangle, tint), texture, Mask: mask));

        public void DrawText(in Matrix3x2 transform, string text, float fontSize, FontWeight weight, Color color) =>
            layer._commands.Add(new DrawCommand(DrawCommandKind.Text, transform, new Vector2(fontSize, 0),
                new ShapeStyle(ShapeKind.Rectangle, color), Text: text, Weight: weight));

        public float MeasureText(string text, float fontSize, FontWeight weight) =>
            measure.MeasureText(text, fontSize, weight);

        public void PushClip(in Matrix3x2 transform, Vector2 size) =>
            layer._commands.Add(new DrawCommand(DrawCommandKind.PushClip, transform, size, default));

        public void PopClip() =>
            layer._commands.Add(new DrawCommand(DrawCommandKind.PopClip, default, default, default));

        public void EndFrame() { }

        public void DrawLayer(DrawLayer inner) => inner.Replay(this);
    }
}
