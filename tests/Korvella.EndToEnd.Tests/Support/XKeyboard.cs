using System.Diagnostics;

namespace Korvella.EndToEnd.Tests.Support;

/// <summary>
/// A real keyboard for a window on the X display: keys and text go through the X server (XTEST, with
/// xdotool) and the system clipboard is filled by another program (xclip), as a player's would be.
/// </summary>
public static class XKeyboard
{
    /// <summary>Why keyboard window tests cannot run here, or null when they can.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "No X display (DISPLAY is unset): run under xvfb-run to include the keyboard window tests.";
        foreach (var tool in new[] { "xdotool", "xclip" })
        {
            if (!OnPath(tool))
                return $"{tool} is not installed: it plays the keyboard and the clipboard for the window tests.";
        }

        return null;
    }

    /// <summary>
    /// The id of the window with this title. Every key goes to it: before each one the window is given
    /// the focus again, as another test's window opening on the same display may have taken it.
    /// </summary>
    public static string FindWindow(string title) =>
        Run("xdotool", "search", "--name", $"^{title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .FirstOrDefault()?.Trim()
        ?? throw new InvalidOperationException($"No window titled '{title}' on the display.");

    /// <summary>Presses and releases keys one after another (xdotool names: Tab, Return, ctrl+v, shift+Tab).</summary>
    public static void Press(string window, params string[] keys) =>
        Run(["xdotool", "windowfocus", window, "key", "--delay", "30", .. keys]);

    /// <summary>Holds a key down until <see cref="KeyUp"/> (the system's auto-repeat may run meanwhile).</summary>
    public static void KeyDown(string window, string key) => Run("xdotool", "windowfocus", window, "keydown", key);

    public static void KeyUp(string window, string key) => Run("xdotool", "windowfocus", window, "keyup", key);

    public static void Type(string window, string text) =>
        Run("xdotool", "windowfocus", window, "type", "--delay", "20", text);

    /// <summary>Puts text on the clipboard from another program, which serves it once and leaves.</summary>
    public static Process OfferClipboard(string text)
    {
        var start = new ProcessStartInfo("xclip", ["-selection", "clipboard", "-loops", "1", "-quiet"])
        {
            RedirectStandardInput = true, UseShellExecute = false, RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("xclip did not start.");
        process.StandardInput.Write(text);
        process.StandardInput.Close();
        return process;
    }

    private static string Run(params string[] command)
    {
        var start = new ProcessStartInfo(command[0], command[1..])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{command[0]} did not start.");
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            throw new TimeoutException($"{string.Join(' ', command)} did not finish.");
        }

        if (process.ExitCode != 0 && command[1] != "search")
            throw new InvalidOperationException($"{string.Join(' ', command)} failed: {error}");
        return output;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Any(folder => File.Exists(Path.Combine(folder, tool)));
}
