namespace Korvella.Engine.Rendering;

/// <summary>
/// A decoded RGBA image. The backend uploads it on first draw (on the main loop) and keeps its handle
/// here; the pixel copy is kept so a headless app can read sizes and tests can read pixels.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}': {rgba.Length} bytes for {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Set by the backend that uploaded the pixels.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Decodes a PNG (or any format stb_image reads).</summary>
    public static Texture Decode(string name, byte[] encoded)
    {
        try
        {
            var image = StbImageSharp.ImageResult.FromMemory(encoded, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Texture(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Image '{name}' could not be decoded: {e.Message}", e);
        }
    }

    public static Texture Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Asset not found: {path}", path);
        return Decode(Path.GetFileName(path), File.ReadAllBytes(path));
    }
}
