using System.ComponentModel;
using System.Diagnostics;

namespace Korvella.Platform.Sharing;

/// <summary>
/// Opens a folder with the system's own opener (xdg-open, open, or the Explorer). Only an existing folder
/// is opened, as one argument of the opener and never through a shell command line.
/// </summary>
public sealed class SystemFolderOpener : IFolderOpener
{
    public bool OpenFolder(string folder)
    {
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }

        if (!Directory.Exists(full))
            return false;
        var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(full);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
