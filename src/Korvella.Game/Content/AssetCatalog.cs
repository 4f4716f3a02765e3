using System.Globalization;
using Korvella.Engine.Rendering;

namespace Korvella.Game.Content;

/// <summary>
/// The bundled pictures: chat emoji (six packs of twelve) and player avatars, found by index under the
/// assets folder and decoded once per catalogue.
/// </summary>
/// <remarks>
/// Emoji <c>i</c> belongs to pack <c>i / EmojiPerPack</c>, packs counted from 0. The index is what goes
/// over the wire and into profiles, so the files are named by index and never reordered.
/// Use from the app's frame only: the cache is not shared between threads.
/// </remarks>
public sealed class AssetCatalog
{
    public const int EmojiCount = 72;
    public const int EmojiPerPack = 12;
    public const int PackCount = EmojiCount / EmojiPerPack;
    public const int AvatarCount = 28;

    private readonly Dictionary<string, Texture> _loaded = new(StringComparer.Ordinal);

    /// <summary>A catalogue over the assets copied beside the executable.</summary>
    public AssetCatalog()
        : this(DefaultRoot)
    {
    }

    /// <summary>A catalogue over <paramref name="root"/>, the folder that holds Emoji/ and Avatars/.</summary>
    public AssetCatalog(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.GetFullPath(root);
    }

    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Assets");

    public string Root { get; }

    public static bool IsEmoji(int index) => (uint)index < EmojiCount;

    public static bool IsAvatar(int index) => (uint)index < AvatarCount;

    public static int PackOf(int emojiIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(emojiIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(emojiIndex, EmojiCount);
        return emojiIndex / EmojiPerPack;
    }

    /// <summary>The index of the first emoji of <paramref name="pack"/>, the one shown on its tab.</summary>
    public static int FirstOfPack(int pack)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pack);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pack, PackCount);
        return pack * EmojiPerPack;
    }

    public string EmojiPath(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, EmojiCount);
        return Path.Combine(Root, "Emoji", FileName("emoji", index));
    }

    public string AvatarPath(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, AvatarCount);
        return Path.Combine(Root, "Avatars", FileName("avatar", index));
    }

    /// <summary>The picture of emoji <paramref name="index"/>; throws naming the file when it is missing.</summary>
    public Texture GetEmoji(int index) => Load(EmojiPath(index));

    /// <summary>The picture of avatar <paramref name="index"/>; throws naming the file when it is missing.</summary>
    public Texture GetAvatar(int index) => Load(AvatarPath(index));

    private Texture Load(string path)
    {
        if (_loaded.TryGetValue(path, out var texture))
            return texture;
        // Only successes are kept, so a file put back later is found on the next call.
        texture = Texture.Load(path);
        _loaded[path] = texture;
        return texture;
    }

    private static string FileName(string prefix, int index) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}_{index:00}.png");
}
