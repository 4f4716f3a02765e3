/*
 * Checks the picture catalogue against two roots: the default one, whose images and tab-separated
 * lists must agree with the catalogue's counts, and an empty temporary folder, where missing,
 * damaged and late files can be staged. Load picks the emoji or avatar getter from a string so one
 * theory can cover both kinds. Tests that need a file in the temporary folder create its subfolder
 * first.
 */
using Korvella.Game.Content;

namespace Korvella.Game.Tests.Content;

public sealed class AssetCatalogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder and Dispose
    /// removes it together with whatever the test put there.
    /// </summary>
    private readonly string _emptyRoot = Directory.CreateTempSubdirectory("korvella-assets-").FullName;

    public void Dispose() => Directory.Delete(_emptyRoot, recursive: true);

    [Fact]
    public void Every_emoji_and_avatar_is_bundled_and_decodes_as_64x64()
    {
        var catalog = new AssetCatalog();
        // The sequence is lazy: each picture is loaded as the loop below reaches it, so a failure
        // stops at the first bad one.
        var pictures = Enumerable.Range(0, AssetCatalog.EmojiCount).Select(catalog.GetEmoji)
            .Concat(Enumerable.Range(0, AssetCatalog.AvatarCount).Select(catalog.GetAvatar));
        foreach (var picture in pictures)
        {
            Assert.Equal((64, 64), (picture.Width, picture.Height));
            // More than 512 of the 4096 pixels must have some opacity, which catches an image that
            // decodes but shows next to nothing.
            Assert.True(CoveredPixels(picture.Rgba) > 64 * 64 / 8, $"{picture.Name} is almost empty");
        }
    }

    [Fact]
    public void Lists_beside_the_pictures_describe_exactly_the_indexes_the_catalogue_serves()
    {
        var emoji = DataRows(Path.Combine(AssetCatalog.DefaultRoot, "Emoji", "emoji.tsv"));
        Assert.Equal(AssetCatalog.EmojiCount, emoji.Length);
        for (var i = 0; i < emoji.Length; i++)
        {
            Assert.Equal(i.ToString(), emoji[i][0]);
            // Integer division gives the pack: the first EmojiPerPack rows belong to pack 0, the
            // next to pack 1.
            Assert.Equal((i / AssetCatalog.EmojiPerPack).ToString(), emoji[i][1]);
            Assert.StartsWith("U+", emoji[i][2]);
        }

        Assert.Equal(emoji.Length, emoji.Select(row => row[2]).Distinct().Count());

        var avatars = DataRows(Path.Combine(AssetCatalog.DefaultRoot, "Avatars", "avatars.tsv"));
        var indexes = Enumerable.Range(0, AssetCatalog.AvatarCount).Select(i => i.ToString());
        Assert.Equal(indexes, avatars.Select(row => row[0]));
        Assert.Equal(avatars.Length, avatars.Select(row => row[1]).Distinct().Count());
    }

    /// <summary>
    /// File names carry the index with two digits, so 5 becomes 05.
    /// </summary>
    [Theory]
    [InlineData("emoji", 5, "emoji_05.png")]
    [InlineData("avatar", 17, "avatar_17.png")]
    public void Missing_picture_gives_an_error_naming_its_file(string kind, int index, string file)
    {
        var catalog = new AssetCatalog(_emptyRoot);
        var error = Assert.Throws<FileNotFoundException>(() => Load(catalog, kind, index));
        Assert.Contains(file, error.Message);
        Assert.EndsWith(file, error.FileName);
    }

    [Fact]
    public void Damaged_picture_gives_an_error_naming_its_file()
    {
        Directory.CreateDirectory(Path.Combine(_emptyRoot, "Emoji"));
        File.WriteAllText(Path.Combine(_emptyRoot, "Emoji", "emoji_00.png"), "not a picture");
        var error = Assert.Throws<InvalidDataException>(() => new AssetCatalog(_emptyRoot).GetEmoji(0));
        Assert.Contains("emoji_00.png", error.Message);
    }

    /// <summary>
    /// The two values on either side of the valid range 0 to count - 1. The root is empty, so
    /// trying the disk would raise FileNotFoundException, and Assert.Throws accepts only the exact
    /// type it names.
    /// </summary>
    [Theory]
    [InlineData("emoji", -1)]
    [InlineData("emoji", AssetCatalog.EmojiCount)]
    [InlineData("avatar", -1)]
    [InlineData("avatar", AssetCatalog.AvatarCount)]
    public void Index_outside_the_catalogue_is_rejected_without_touching_the_disk(string kind, int index)
    {
        Assert.False(kind == "emoji" ? AssetCatalog.IsEmoji(index) : AssetCatalog.IsAvatar(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => Load(new AssetCatalog(_emptyRoot), kind, index));
    }

    [Fact]
    public void Picture_is_decoded_once_per_catalogue_and_a_file_put_back_later_is_found()
    {
        var catalog = new AssetCatalog(_emptyRoot);
        // The failed load comes first on purpose: the catalogue must not remember it, or the file
        // copied in below would never be found.
        Assert.Throws<FileNotFoundException>(() => catalog.GetAvatar(3));

        Directory.CreateDirectory(Path.Combine(_emptyRoot, "Avatars"));
        File.Copy(new AssetCatalog().AvatarPath(3), catalog.AvatarPath(3));
        var first = catalog.GetAvatar(3);

        Assert.Same(first, catalog.GetAvatar(3));
        // Pictures are kept per catalogue object, so a second catalogue on the same root decodes
        // its own.
        Assert.NotSame(first, new AssetCatalog(_emptyRoot).GetAvatar(3));
    }

    private static object Load(AssetCatalog catalog, string kind, int index) =>
        kind == "emoji" ? catalog.GetEmoji(index) : catalog.GetAvatar(index);

    /// <summary>
    /// Starts at byte 3 and moves by 4, reading just the alpha of each RGBA pixel; anything above 0
    /// counts as covered.
    /// </summary>
    private static int CoveredPixels(byte[] rgba)
    {
        var covered = 0;
        for (var i = 3; i < rgba.Length; i += 4)
            covered += rgba[i] > 0 ? 1 : 0;
        return covered;
    }

    /// <summary>
    /// Drops the heading line and blank lines, then splits on tabs, so row[0] is the first column
    /// of a data row.
    /// </summary>
    private static string[][] DataRows(string path) =>
        File.ReadAllLines(path).Skip(1).Where(line => line.Length > 0).Select(line => line.Split('\t')).ToArray();
}
