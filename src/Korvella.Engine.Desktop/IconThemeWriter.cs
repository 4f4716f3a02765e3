using StbImageWriteSharp;

namespace Korvella.Engine.Desktop;

/// <summary>
/// Writes the window's icon as the PNG files of a desktop icon theme (<c>SIZExSIZE/apps/NAME.png</c> under a
/// theme folder such as <c>/usr/share/icons/hicolor</c>), drawn at each size rather than scaled.
/// </summary>
public static class IconThemeWriter
{
    /// <summary>The sizes desktops look for in the hicolor theme.</summary>
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Writes every size of the icon under <paramref name="themeFolder"/>; the paths it wrote.</summary>
    public static IReadOnlyList<string> Write(string themeFolder, string name = "korvella")
    {
        var written = new List<string>();
        foreach (var size in Sizes)
        {
            var folder = Path.Combine(themeFolder, $"{size}x{size}", "apps");
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, name + ".png");
            using (var file = File.Create(path))
                new ImageWriter().WritePng(WindowIcon.Render(size), size, size, ColorComponents.RedGreenBlueAlpha, file);
            written.Add(path);
        }

        return written;
    }
}
