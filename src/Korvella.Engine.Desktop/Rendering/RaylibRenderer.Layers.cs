using System.Collections.Concurrent;
using System.Numerics;
using Korvella.Engine.Rendering;
using Raylib_cs;

namespace Korvella.Engine.Desktop.Rendering;

internal sealed partial class RaylibRenderer
{
    // GL blend constants: rlgl takes them as plain numbers.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Room around a layer's drawn box for edge fringes and glyphs that reach past their advance.</summary>
    private const int LayerMargin = 3;

    private readonly ConcurrentQueue<RenderTexture2D> _releasedTargets = new();

    /// <summary>The layer picture being drawn into (its area says where it lies); null: the window.</summary>
    private LayerPicture? _target;

    /// <summary>How many times a layer's picture was drawn anew (for tests and the benchmark).</summary>
    public int LayerRedraws { get; private set; }

    /// <summary>
    /// Draws a layer from its kept picture, first redrawing the picture if the layer's drawing changed.
    /// The picture holds premultiplied colour, so laying it over the window gives the same pixels as
    /// drawing the calls one by one would.
    /// </summary>
    public void DrawLayer(DrawLayer layer)
    {
        if (Recording)
            RecordLayer(layer);
        else
            DrawLayerNow(layer);
    }

    private void DrawLayerNow(DrawLayer layer)
    {
        // Pictures are not nested: an inner layer is drawn into the outer one's picture. Into the still
        // picture a layer is laid as on the window, from the picture made before that was begun.
        var intoStill = _target != null && _target == _still;
        if ((_target != null && !intoStill) || !KeepDrawing)
        {
            layer.Replay(this);
            return;
        }

        var picture = intoStill ? Kept(layer) : Refresh(layer);
        if (picture == null)
        {
            layer.Replay(this);
            return;
        }

        var a = picture.Area;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first: a negative source height turns them upright.
        Raylib.DrawTexturePro(picture.Target.Texture, new Rectangle(0, 0, a.Width, -a.Height),
            new Rectangle(a.X, a.Y, a.Width, a.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>The layer's picture when it holds the layer's current drawing.</summary>
    private LayerPicture? Kept(DrawLayer layer) =>
        layer.BackendHandle is LayerPicture mine && mine.Released == _releasedTargets && mine.Version == layer.Version
            ? mine
            : null;

    /// <summary>
    /// The layer's picture, redrawn first if it is not of the layer's current drawing; null when the layer
    /// is drawn call by call this frame: it draws nothing, or its drawing changed since the last frame.
    /// </summary>
    private LayerPicture? Refresh(DrawLayer layer)
    {
        var picture = layer.BackendHandle is LayerPicture mine && mine.Released == _releasedTargets ? mine : null;
        // The version is the layer's count of changed drawings: a picture of the same one is current.
        if (picture != null && picture.Version == layer.Version)
            return picture;
        // A drawing that just changed may go on changing (a layer that moves every frame would be drawn
        // twice a frame), and the first frame would wait for pictures it does not need: the picture is
        // made once the drawing has stayed the same for a frame.
        if (layer.Changed)
            return null;
        var area = LayerArea(layer);
        if (area.Width <= 0 || area.Height <= 0)
            return null;
        if (picture == null || picture.Area != area)
        {
            if (picture != null)
            {
                GC.SuppressFinalize(picture);
                _releasedTargets.Enqueue(picture.Target);
            }

            picture = new LayerPicture(ColourTarget.Load(area.Width, area.Height), area, _releasedTargets);
            layer.BackendHandle = picture;
        }

        Redraw(layer, picture);
        return picture;
    }

    /// <summary>The layer's drawn box in whole window pixels, with a margin, within the canvas.</summary>
    private PixelRect LayerArea(DrawLayer layer)
    {
        if (layer.Bounds(this) is not var (min, max))
            return default;
        var box = PixelRect.FromBounds((int)MathF.Floor(min.X) - LayerMargin, (int)MathF.Floor(min.Y) - LayerMargin,
            (int)MathF.Ceiling(max.X) + LayerMargin, (int)MathF.Ceiling(max.Y) + LayerMargin);
        return _clips.Count > 0 ? box.Intersect(_clips[0]) : box;
    }

    private void Redraw(DrawLayer layer, LayerPicture picture)
    {
        LayerRedraws++;
        var area = picture.Area;
        var clips = _clips.ToArray();
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(picture.Target);
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends as usual and is left multiplied by coverage; alpha adds up as layers of paint do.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _target = picture;
        _clips.Clear();
        _clips.Add(area);
        Scissor(area);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-area.X, -area.Y, 0);
        try
        {
            layer.Replay(this);
        }
        finally
        {
            Rlgl.PopMatrix();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Rlgl.DisableScissorTest();
            Raylib.EndTextureMode();
            _target = null;
            picture.Version = layer.Version;
            // Back on the window: raylib's screen scale is left out, as at the start of the frame.
            Rlgl.LoadIdentity();
            Rlgl.DisableBackfaceCulling();
            _clips.Clear();
            _clips.AddRange(clips);
            if (_clips.Count > 0)
                Scissor(_clips[^1]);
        }
    }

    private void ReleaseTargets()
    {
        while (_releasedTargets.TryDequeue(out var target))
            Raylib.UnloadRenderTexture(target);
    }
}
