using System.Collections.Concurrent;
using Raylib_cs;

namespace Korvella.Engine.Desktop.Rendering;

/// <summary>
/// The kept pixels of a <see cref="Korvella.Engine.Rendering.DrawLayer"/>: a render texture covering the
/// layer's box of window pixels, with premultiplied colour. Freed on the main loop once collected.
/// </summary>
internal sealed class LayerPicture(RenderTexture2D target, PixelRect area, ConcurrentQueue<RenderTexture2D> released)
{
    public RenderTexture2D Target { get; } = target;

    /// <summary>Where the texture's top-left pixel lies in the window, and its size.</summary>
    public PixelRect Area { get; } = area;

    /// <summary>The layer's version drawn into it.</summary>
    public int Version { get; set; } = -1;

    public ConcurrentQueue<RenderTexture2D> Released { get; } = released;

    ~LayerPicture() => Released.Enqueue(Target);
}
