using Korvella.Engine;
using Korvella.Engine.Rendering;

namespace Korvella.Game.Content;

/// <summary>The built-in pictures by number, or none (with a warning) when their files are not installed.</summary>
public static class AssetPictures
{
    /// <summary>An emoji picture, or none when the pictures are not installed.</summary>
    public static Texture? TryEmoji(App app, int index) =>
        AssetCatalog.IsEmoji(index) ? TryPicture(app, "Emoji", index, c => c.GetEmoji(index)) : null;

    /// <summary>A built-in avatar, or none when the pictures are not installed.</summary>
    public static Texture? TryAvatar(App app, int index) =>
        AssetCatalog.IsAvatar(index) ? TryPicture(app, "Avatar", index, c => c.GetAvatar(index)) : null;

    private static Texture? TryPicture(App app, string kind, int index, Func<AssetCatalog, Texture> load)
    {
        try
        {
            return load(app.Single<AssetCatalog>());
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            app.Log.Warn(kind + " " + index + " is not available: " + e.Message);
            return null;
        }
    }
}
