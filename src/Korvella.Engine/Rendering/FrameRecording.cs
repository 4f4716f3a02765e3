using System.Numerics;

namespace Korvella.Engine.Rendering;

/// <summary>
/// One whole frame's calls, recorded as the tree is drawn and compared with the frame recorded before:
/// when nothing that is drawn moved, changed colour, came or went, the frame is the same as the one the
/// window already shows and need not be drawn again. A kept layer counts by the version of its drawing.
/// </summary>
public sealed class FrameRecording : IRenderer
{
    private List<FrameCall> _calls = [];
    private List<FrameCall> _previous = [];
    private IRenderer? _measure;
    private Viewport _viewport;
    private Viewport _previousViewport;
    private Color _clear;
    private Color _previousClear;
    private bool _recorded;

    /// <summary>Whether the frame recorded last differs from the one before it (always true for the first).</summary>
    public bool Changed { get; private set; } = true;

    /// <summary>How many calls the frame recorded last holds (a kept layer counts as one).</summary>
    public int Count => _calls.Count;

    /// <summary>Starts recording a frame; <paramref name="measure"/> answers text widths meanwhile.</summary>
    public IRenderer Begin(IRenderer measure)
    {
        (_previous, _calls) = (_calls, _previous);
        _calls.Clear();
        _previousViewport = _viewport;
        _previousClear = _clear;
        _measure = measure;
        return this;
    }

    /// <summary>Draws the frame recorded last to <paramref name="target"/>, from its begin to its end.</summary>
    public void Replay(IRenderer target)
    {
        target.BeginFrame(_viewport, _clear);
        foreach (var call in _calls)
        {
            if (call.Layer != null)
            {
                target.DrawLayer(call.Layer);
                continue;
            }

            call.Command.DrawOn(target);
        }

        target.EndFrame();
    }

    void IRenderer.BeginFrame(Viewport viewport, Color clear)
    {
        _viewport = viewport;
        _clear = clear;
    }

    void IRenderer.DrawShape(in Matrix3x2 transform, Vector2 size, in ShapeStyle style) =>
        _calls.Add(new FrameCall(new DrawCommand(DrawCommandKind.Shape, transform, size, style), null, 0));

    void IRenderer.DrawTexture(in Matrix3x2 transform, Vector2 size, Texture texture, Color tint, TextureMask mask) =>
        _calls.Add(new FrameCall(new DrawCommand(DrawCommandKind.Texture, transform, size,
            new ShapeStyle(ShapeKind.Rectangle, tint), texture, Mask: mask), null, 0));

    void IRenderer.DrawText(in Matrix3x2 transform, string text, float fontSize, FontWeight weight, Color color) =>
        _calls.Add(new FrameCall(new DrawCommand(DrawCommandKind.Text, transform, new Vector2(fontSize, 0),
            new ShapeStyle(ShapeKind.Rectangle, color), Text: text, Weight: weight), null, 0));

    float IRenderer.MeasureText(string text, float fontSize, FontWeight weight) =>
        (_measure ?? throw new InvalidOperationException("A frame is measured only while it is recorded."))
        .MeasureText(text, fontSize, weight);

    void IRenderer.PushClip(in Matrix3x2 transform, Vector2 size) =>
        _calls.Add(new FrameCall(new DrawCommand(DrawCommandKind.PushClip, transform, size, default), null, 0));

    void IRenderer.PopClip() =>
        _calls.Add(new FrameCall(new DrawCommand(DrawCommandKind.PopClip, default, default, default), null, 0));

    void IRenderer.DrawLayer(DrawLayer layer) => _calls.Add(new FrameCall(default, layer, layer.Version));

    void IRenderer.EndFrame()
    {
        _measure = null;
        var changed = !_recorded || _viewport != _previousViewport || _clear != _previousClear
                      || _calls.Count != _previous.Count;
        for (var i = 0; !changed && i < _calls.Count; i++)
            changed = !_calls[i].Equals(_previous[i]);
        _recorded = true;
        Changed = changed;
    }

    /// <summary>A drawing command, or a kept layer with the version of its drawing.</summary>
    private readonly record struct FrameCall(DrawCommand Command, DrawLayer? Layer, int LayerVersion);
}
