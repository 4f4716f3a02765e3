/*
 * Draws a filled circle into a plain RGB buffer and wraps it by hand in a minimal PNG. Png does
 * the geometry and writes the chunks in order, Chunk frames each one with its length and checksum,
 * and Hue turns a number derived from the user id into the disc's colour. Nothing is stored, so
 * the same id and size give the same pixels on each call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvella.Server.Social;

/// <summary>
/// A member's picture: a disc in a colour of their own on a pale ground, drawn as a PNG at the size asked
/// for, so the game can show it at 200 × 200 or 100 × 100 without scaling.
/// </summary>
public static class SocialPicture
{
    public static byte[] Png(string userId, int width, int height)
    {
        // Sizes outside 8 to 512 are pulled to the nearest bound, not refused, so the raw buffer
        // stays at or below (512 * 3 + 1) * 512 = 786,944 bytes.
        width = Math.Clamp(width, 8, 512);
        height = Math.Clamp(height, 8, 512);
        // Computed by hand because string.GetHashCode differs between processes and the colour
        // would change with it. The cast to uint keeps the remainder in 0 to 359 even when the sum
        // has wrapped to a negative number.
        var hash = (uint)userId.Aggregate(17, (h, c) => unchecked(h * 31 + c));
        var (r, g, b) = Hue(hash % 360);
        // Each row is one filter byte followed by three bytes per pixel.
        var raw = new byte[(width * 3 + 1) * height];
        // The centre may fall between pixels: a width of 100 gives 49.5, which keeps the disc
        // symmetric.
        var cx = (width - 1) / 2.0;
        var cy = (height - 1) / 2.0;
        var radius = Math.Min(width, height) * 0.42;
        for (var y = 0; y < height; y++)
        {
            var row = y * (width * 3 + 1);
            raw[row] = 0; // no filter
            for (var x = 0; x < width; x++)
            {
                var inside = (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;
                var p = row + 1 + x * 3;
                raw[p] = inside ? r : (byte)236;
                raw[p + 1] = inside ? g : (byte)239;
                raw[p + 2] = inside ? b : (byte)241;
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 2; // truecolour
        Chunk(png, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // Closing the zlib stream writes its last block and checksum, so the compressed bytes
            // may be read only after this inner block ends.
            using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
                z.Write(raw);
            Chunk(png, "IDAT", compressed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        png.Write(length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        Span<byte> sum = stackalloc byte[4];
        // The checksum covers the type and the data but not the length. The running value is
        // passed from one call to the next and inverted once at the end.
        BinaryPrimitives.WriteUInt32BigEndian(sum, Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu);
        png.Write(sum);
    }

    // The PNG chunk checksum (CRC-32, polynomial 0xEDB88320), bit by bit: pictures are small.
    private static uint Crc32(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc;
    }

    /// <summary>
    /// Expects 0 to 359. For 264, h is 4.4 and x is 0.22, so the fifth case gives (0.22, 0, 0.55);
    /// adding m and scaling yields the bytes 132, 76, 216.
    /// </summary>
    private static (byte R, byte G, byte B) Hue(uint degrees)
    {
        // A mid-bright, mid-saturated colour around the wheel.
        double h = degrees / 60.0, c = 0.55, x = c * (1 - Math.Abs(h % 2 - 1)), m = 0.3;
        var (r, g, b) = h switch
        {
            < 1 => (c, x, 0.0), < 2 => (x, c, 0.0), < 3 => (0.0, c, x),
            < 4 => (0.0, x, c), < 5 => (x, 0.0, c), _ => (c, 0.0, x),
        };
        return ((byte)((r + m) * 255), (byte)((g + m) * 255), (byte)((b + m) * 255));
    }
}
