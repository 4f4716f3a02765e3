namespace Korvella.Engine.Rendering;

/// <summary>
/// A decoded RGBA image. The backend uploads it on first draw (on the main loop) and keeps its handle
/// here; the pixel copy is kept so a headless app can read sizes and tests can read pixels.
/// </summary>
public sealed class Texture
{
    /// <summary>Widest or tallest picture <see cref="Decode"/> accepts.</summary>
    public const int MaxSide = 4096;

    /// <summary>Most pixels a picture <see cref="Decode"/> accepts (64 MiB of RGBA).</summary>
    public const long MaxPixels = (long)MaxSide * MaxSide;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width < 0 || height < 0 || rgba.Length != (long)width * height * 4)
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

    /// <summary>
    /// Decodes a PNG (or any format stb_image reads). The size in the header is checked first, so a small
    /// file that claims a huge picture is refused before any pixel memory is taken.
    /// </summary>
    /// <exception cref="InvalidDataException">
    /// Not a picture, or one larger than <see cref="MaxSide"/> on a side.
    /// </exception>
    public static Texture Decode(string name, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        StbImageSharp.ImageInfo? info;
        try
        {
            using var header = new MemoryStream(encoded, writable: false);
            info = StbImageSharp.ImageInfo.FromStream(header);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"Image '{name}' could not be decoded: {e.Message}", e);
        }

        if (info is not { } size)
        {
            // The header reader also gives up on a PNG too large for it: say that, not "not a picture".
            if (PngSize(encoded) is var (width, height))
                CheckSize(name, width, height);
            throw new InvalidDataException($"Image '{name}' is not a picture this app reads.");
        }

        CheckSize(name, size.Width, size.Height);
        try
        {
            var image = StbImageSharp.ImageResult.FromMemory(encoded, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            // The decoder's own answer counts, should it ever differ from its header reading.
            CheckSize(name, image.Width, image.Height);
            return new Texture(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or InvalidDataException))
        {
            throw new InvalidDataException($"Image '{name}' could not be decoded: {e.Message}", e);
        }
    }

    /// <summary>The size a PNG's header gives (signature, then the IHDR chunk), or null for anything else.</summary>
    private static (int Width, int Height)? PngSize(byte[] encoded)
    {
        ReadOnlySpan<byte> signature =
            [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52];
        if (encoded.Length < 24 || !encoded.AsSpan(0, 16).SequenceEqual(signature))
            return null;
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(encoded.AsSpan(16)),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(encoded.AsSpan(20)));
    }

    private static void CheckSize(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new InvalidDataException($"Image '{name}' has no pixels ({width}x{height}).");
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
        {
            throw new InvalidDataException(
                $"Image '{name}' is too large: {width}x{height}, at most {MaxSide}x{MaxSide} is drawn.");
        }
    }

    public static Texture Load(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Asset not found: {path}", path);
        return Decode(Path.GetFileName(path), File.ReadAllBytes(path));
    }
}
