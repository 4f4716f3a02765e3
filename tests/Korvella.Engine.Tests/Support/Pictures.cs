using System.Buffers.Binary;
using System.Text;

namespace Korvella.Engine.Tests.Support;

/// <summary>Small encoded pictures for decoder and download tests, real ones and ones whose header lies.</summary>
public static class Pictures
{
    public static byte[] Png(int width, int height)
    {
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(new byte[width * height * 4], width, height,
            StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// A few dozen bytes: a PNG header that claims <paramref name="width"/> by <paramref name="height"/>, grey
    /// (colour type 0) unless told otherwise; a grey claim passes the decoder's own limit and becomes RGBA.
    /// </summary>
    public static byte[] PngClaiming(int width, int height, byte colourType = 0)
    {
        using var stream = new MemoryStream();
        stream.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = colourType;
        Chunk(stream, "IHDR", header);
        // A deflate stream of a few zero rows: what a decoder would inflate into the huge buffer.
        Chunk(stream, "IDAT", [0x78, 0x9C, 0x63, 0x60, 0x00, 0x00, 0x00, 0x02, 0x00, 0x01]);
        Chunk(stream, "IEND", []);
        return stream.ToArray();
    }

    /// <summary>A real small JPEG whose frame header is changed to claim another size.</summary>
    public static byte[] JpegClaiming(int width, int height)
    {
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(new byte[8 * 8 * 3], 8, 8,
            StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, 90);
        var bytes = stream.ToArray();
        for (var i = 0; i + 8 < bytes.Length; i++)
        {
            // Start of frame (baseline or progressive): FF C0/C2, length, precision, height, width.
            if (bytes[i] == 0xFF && bytes[i + 1] is 0xC0 or 0xC2)
            {
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(i + 5), (ushort)height);
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(i + 7), (ushort)width);
                return bytes;
            }
        }

        throw new InvalidOperationException("the encoder wrote no frame header");
    }

    private static void Chunk(Stream stream, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        stream.Write(number);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        stream.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        stream.Write(number);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }

        return ~crc;
    }
}
