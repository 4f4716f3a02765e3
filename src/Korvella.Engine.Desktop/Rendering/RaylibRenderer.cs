using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvella.Engine.Desktop.Fonts;
using Korvella.Engine.Rendering;
using Raylib_cs;
using Color = Korvella.Engine.Rendering.Color;
using Texture = Korvella.Engine.Rendering.Texture;

namespace Korvella.Engine.Desktop.Rendering;

/// <summary>
/// Draws through raylib in window pixels (the framebuffer's own units). Every call pushes the node's
/// transform on rlgl's matrix stack and draws in local units, so rotation and scale reach everything.
/// A drawn frame is shown when the next one starts or the host presents it, which leaves the back
/// buffer readable for a capture right after drawing.
/// </summary>
internal sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly FontCache _fonts;
    private readonly ShapeMeshCache _meshes;
    private readonly List<PixelRect> _clips = [];
    private readonly ConcurrentQueue<Texture2D> _releasedTextures = new();
    private readonly ConditionalWeakTable<Texture, Texture> _circlePictures = new();
    private Color _clear = Color.Black;
    private PixelRect _canvas;

    // A frame was shown (the window's events were read) since input was last polled. A window just
    // opened has nothing to read yet: an empty frame before the first would only hold that one up.
    private bool _presented = true;

    /// <param name="fonts">The typeface and its atlases.</param>
    /// <param name="meshes">Shapes' kept meshes (a start-up may have built the first frame's already).</param>
    public RaylibRenderer(FontCache fonts, ShapeMeshCache? meshes = null)
    {
        _fonts = fonts;
        _meshes = meshes ?? new ShapeMeshCache();
    }

    /// <summary>A frame was drawn and not yet shown.</summary>
    public bool FramePending { get; private set; }

    /// <summary>
    /// The last frame drew a stand-in that a frame drawn again would not (text from a neighbouring size's
    /// atlas while its own waits for the next frame's budget).
    /// </summary>
    public bool DrewStandIn => _fonts.BorrowedThisFrame;

    public void BeginFrame(Viewport viewport, Color clear)
    {
        if (FramePending)
            Present();
        while (_releasedTextures.TryDequeue(out var texture))
            Raylib.UnloadTexture(texture);
        ReleaseTargets();
        _fonts.BeginFrame();
        _clear = clear;
        Raylib.BeginDrawing();
        // Raylib scales screen units up to the framebuffer here; this renderer draws in framebuffer pixels.
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        FramePending = true;

        // The bars beside a letterboxed canvas stay the clear colour: nothing spills into them.
        _canvas = PixelRect.FromBounds((int)MathF.Floor(viewport.Offset.X), (int)MathF.Floor(viewport.Offset.Y),
            (int)MathF.Ceiling(viewport.Offset.X + viewport.CanvasWidth * viewport.Scale),
            (int)MathF.Ceiling(viewport.Offset.Y + viewport.CanvasHeight * viewport.Scale));
        _clips.Clear();
        _clips.Add(_canvas);
        BeginRecording();
    }

    public void EndFrame()
    {
        PlayFrame();
        _clips.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        _meshes.EndFrame();
    }

    /// <summary>The shapes' kept meshes (for tests).</summary>
    internal ShapeMeshCache Meshes => _meshes;

    /// <summary>Shows the drawn frame: swaps buffers, waits for the frame rate, reads window events.</summary>
    public void Present()
    {
        if (!FramePending)
            return;
        FramePending = false;
        Raylib.EndDrawing();
        _presented = true;
    }

    /// <summary>
    /// The window rests this loop turn: no frame is drawn and the one it shows stays. The caller reads
    /// the window's events itself; an empty frame is not drawn for them.
    /// </summary>
    public void Rest() => _presented = true;

    /// <summary>
    /// Makes sure the window's events were read once since the last call: shows a pending frame, or
    /// runs an empty one when nothing was drawn (a minimised window still paces and hears events).
    /// </summary>
    public void EnsurePresented()
    {
        if (FramePending)
        {
            Present();
        }
        else if (!_presented)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToRaylib(_clear));
            Raylib.EndDrawing();
        }

        _presented = false;
    }

    public void DrawTexture(in Matrix3x2 transform, Vector2 size, Texture texture, Color tint,
        TextureMask mask = TextureMask.None)
    {
        if (Recording)
            Record(new DrawCommand(DrawCommandKind.Texture, transform, size, new ShapeStyle(ShapeKind.Rectangle, tint),
                texture, Mask: mask));
        else
            DrawTextureNow(transform, size, texture, tint, mask);
    }

    private void DrawTextureNow(in Matrix3x2 transform, Vector2 size, Texture texture, Color tint, TextureMask mask)
    {
        if (size.X <= 0 || size.Y <= 0 || tint.A <= 0)
            return;
        // A round picture is its own texture, cut once and kept as long as the picture lives.
        if (mask == TextureMask.Circle)
            texture = _circlePictures.GetValue(texture, CircleMask.Apply);
        var gpu = Upload(texture);
        Push(transform);
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, gpu.Width, gpu.Height), new Rectangle(0, 0, size.X, size.Y),
            Vector2.Zero, 0, ToRaylib(tint));
        Rlgl.PopMatrix();
    }

    private Texture2D Upload(Texture texture)
    {
        if (texture.BackendHandle is UploadedTexture mine && mine.Released == _releasedTextures)
            return mine.Texture;
        var pixels = TransparentEdges.Bleed(texture.Rgba, texture.Width, texture.Height);
        Texture2D gpu;
        unsafe
        {
            fixed (byte* data = pixels)
            {
                var image = new Image
                {
                    Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                // Avatars are drawn far smaller than their pixels: mipmaps keep them from shimmering. They
                // are made here rather than by the driver, whose first mipmap pass (a software renderer
                // compiles a pipeline for it) held up the first frame by about a tenth of a second.
                var levels = Raylib.ImageCopy(image);
                try
                {
                    Raylib.ImageMipmaps(ref levels);
                    gpu = Raylib.LoadTextureFromImage(levels);
                }
                finally
                {
                    Raylib.UnloadImage(levels);
                }
            }
        }

        Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        texture.BackendHandle = new UploadedTexture(gpu, _releasedTextures);
        return gpu;
    }

    public void PushClip(in Matrix3x2 transform, Vector2 size)
    {
        if (Recording)
            Record(new DrawCommand(DrawCommandKind.PushClip, transform, size, default));
        else
            PushClipNow(transform, size, scissor: true);
    }

    private void PushClipNow(in Matrix3x2 transform, Vector2 size, bool scissor)
    {
        Span<Vector2> corners =
        [
            Vector2.Transform(Vector2.Zero, transform), Vector2.Transform(new Vector2(size.X, 0), transform),
            Vector2.Transform(size, transform), Vector2.Transform(new Vector2(0, size.Y), transform),
        ];
        var min = corners[0];
        var max = corners[0];
        foreach (var c in corners)
        {
            min = Vector2.Min(min, c);
            max = Vector2.Max(max, c);
        }

        var rect = PixelRect.FromBounds((int)MathF.Floor(min.X), (int)MathF.Floor(min.Y), (int)MathF.Ceiling(max.X),
            (int)MathF.Ceiling(max.Y));
        if (_clips.Count > 0)
            rect = rect.Intersect(_clips[^1]);
        _clips.Add(rect);
        if (scissor)
            Scissor(rect);
    }

    public void PopClip()
    {
        if (Recording)
            Record(new DrawCommand(DrawCommandKind.PopClip, default, default, default));
        else
            PopClipNow(scissor: true);
    }

    private void PopClipNow(bool scissor)
    {
        // The first entry is the canvas itself, which lasts the whole frame.
        if (_clips.Count <= 1)
            return;
        _clips.RemoveAt(_clips.Count - 1);
        if (scissor)
            Scissor(_clips[^1]);
    }

    private void Scissor(PixelRect rect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        if (_target is { } target)
        {
            // Inside a layer's picture: its own pixels, counted from its bottom row.
            var area = target.Area;
            Rlgl.Scissor(rect.X - area.X, area.Height - (rect.Y - area.Y) - rect.Height, rect.Width, rect.Height);
            return;
        }

        // GL counts scissor rows from the bottom. On macOS the framebuffer holds more pixels than
        // raylib's render size; elsewhere they are the same.
        var scale = OperatingSystem.IsMacOS() ? Raylib.GetWindowScaleDPI() : Vector2.One;
        var height = Raylib.GetRenderHeight();
        Rlgl.Scissor((int)(rect.X * scale.X), (int)((height - rect.Y - rect.Height) * scale.Y),
            (int)(rect.Width * scale.X), (int)(rect.Height * scale.Y));
    }

    /// <summary>Writes the back buffer (the frame just drawn) to a PNG file.</summary>
    public void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        byte[] pixels;
        try
        {
            pixels = new byte[image.Width * image.Height * 4];
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        using var stream = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(pixels, image.Width, image.Height,
            StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }

    /// <summary>Pushes the 3x2 local-to-window transform as a 4x4 (column-major, as rlgl reads it).</summary>
    private static unsafe void Push(in Matrix3x2 m)
    {
        var f = stackalloc float[16];
        f[0] = m.M11;
        f[1] = m.M12;
        f[2] = 0;
        f[3] = 0;
        f[4] = m.M21;
        f[5] = m.M22;
        f[6] = 0;
        f[7] = 0;
        f[8] = 0;
        f[9] = 0;
        f[10] = 1;
        f[11] = 0;
        f[12] = m.M31;
        f[13] = m.M32;
        f[14] = 0;
        f[15] = 1;
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(f);
    }

    /// <summary>How many window pixels one local unit covers along each axis.</summary>
    private static Vector2 AxisScale(in Matrix3x2 m) =>
        new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    /// <summary>The scale a shape's mesh is built at: window pixels per local unit along its longer axis.</summary>
    internal static float ShapeScale(in Matrix3x2 m)
    {
        var scale = AxisScale(m);
        return MathF.Max(scale.X, scale.Y);
    }

    /// <summary>Window pixels per local unit for text: its em in pixels is the font size times this.</summary>
    internal static float TextScale(in Matrix3x2 m)
    {
        var axes = AxisScale(m);
        return MathF.Sqrt(axes.X * axes.Y);
    }

    private static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    public void Dispose()
    {
        while (_releasedTextures.TryDequeue(out var texture))
            Raylib.UnloadTexture(texture);
        ReleaseTargets();
        ReleaseStill();
    }
}
