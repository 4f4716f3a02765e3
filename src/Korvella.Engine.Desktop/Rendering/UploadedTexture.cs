using System.Collections.Concurrent;
using Raylib_cs;

namespace Korvella.Engine.Desktop.Rendering;

/// <summary>
/// A texture's GPU copy, kept in <see cref="Korvella.Engine.Rendering.Texture.BackendHandle"/>. GPU calls
/// belong to the main loop, so when the texture is collected the id is queued for the renderer to free.
/// </summary>
internal sealed class UploadedTexture(Texture2D texture, ConcurrentQueue<Texture2D> released)
{
    public Texture2D Texture { get; } = texture;

    /// <summary>The renderer's queue: tells apart a handle of this window from one of an earlier window.</summary>
    public ConcurrentQueue<Texture2D> Released { get; } = released;

    ~UploadedTexture() => Released.Enqueue(Texture);
}
