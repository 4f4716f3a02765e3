namespace Korvella.Engine.Desktop.Tests.Support;

public static class BundledFonts
{
    /// <summary>The bundled TTFs, copied next to the tests.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Fonts");
}
