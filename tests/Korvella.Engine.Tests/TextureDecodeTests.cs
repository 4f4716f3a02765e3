/*
 * Checks that decoding refuses a picture by the size its header claims, before memory is set aside
 * for the pixels, and that small pictures still decode. The oversized samples are tiny files with
 * false headers, so the memory used by the refusal can be measured.
 */
using Korvella.Engine.Rendering;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

public sealed class TextureDecodeTests
{
    /// <summary>
    /// At four bytes a pixel, 23000 x 23000 takes 2,116,000,000 bytes, which still fits in an int,
    /// so an overflow check alone would let it through. The one-pixel-thin pictures have a small
    /// area and must be refused for one side alone.
    /// </summary>
    public static TheoryData<string, byte[]> TooLarge => new()
    {
        { "23000 x 23000 grey PNG", Pictures.PngClaiming(23000, 23000) },
        { "23000 x 23000 RGBA PNG", Pictures.PngClaiming(23000, 23000, colourType: 6) },
        { "wider than the cap", Pictures.PngClaiming(Texture.MaxSide + 1, 1) },
        { "taller than the cap", Pictures.PngClaiming(1, Texture.MaxSide + 1) },
        { "30000 x 30000 JPEG", Pictures.JpegClaiming(30000, 30000) },
    };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public void A_picture_claiming_more_than_the_cap_is_refused_before_decoding(string name, byte[] encoded)
    {
        // This thread's allocations only: tests running beside this one allocate too.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var error = Assert.Throws<InvalidDataException>(() => Texture.Decode(name, encoded));

        Assert.Contains("too large", error.Message);
        // Refused from the header: nowhere near the gigabytes the claim would take.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 * 1024 * 1024);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(64, 3)]
    public void A_picture_within_the_cap_decodes_to_its_size(int width, int height)
    {
        // The 64 x 3 case would show width and height being swapped.
        var texture = Texture.Decode("small", Pictures.Png(width, height));

        Assert.Equal((width, height), (texture.Width, texture.Height));
    }
}
