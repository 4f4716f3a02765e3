using System.Text.Json;

namespace Korvella.Engine.Desktop;

/// <summary>
/// Where the window last was and how big, kept in the config folder (<c>window.json</c>) when the game closes,
/// so it opens there again. A placement is used only where it still fits a monitor: a monitor unplugged since,
/// or a file edited by hand, leaves the window to open at its default place.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = "window.json";

    /// <summary>The smallest window the game opens (its minimum size).</summary>
    public const int MinWidth = 270;

    public const int MinHeight = 270;

    public static string PathIn(string configDir) => Path.Combine(configDir, FileName);

    /// <summary>The stored placement, or null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            var placement = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            return placement is { Width: >= MinWidth, Height: >= MinHeight } ? placement : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException
                                      or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the placement (whole, through a temporary file); false when it could not.</summary>
    public bool Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(this));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// This placement if its title bar's middle lies on one of <paramref name="monitors"/> (x, y, width, height),
    /// shrunk to fit that monitor; null when it lies on none.
    /// </summary>
    public WindowPlacement? FitTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        var (middle, top) = (X + Width / 2, Y + 16);
        foreach (var m in monitors)
        {
            if (middle < m.X || middle >= m.X + m.Width || top < m.Y || top >= m.Y + m.Height)
                continue;
            var width = Math.Min(Width, m.Width);
            var height = Math.Min(Height, m.Height);
            return new WindowPlacement(Math.Clamp(X, m.X, m.X + m.Width - width),
                Math.Clamp(Y, m.Y, m.Y + m.Height - height), width, height);
        }

        return null;
    }
}
