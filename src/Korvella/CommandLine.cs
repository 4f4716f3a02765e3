using Korvella.Engine.Desktop;
using Korvella.Game;
using Korvella.Engine;
using Korvella.Game.Core;
using Korvella.Game.Replay;

namespace Korvella;

/// <summary>
/// The desktop app's command line, read before any window opens: the flags, the screen to start on and its
/// options. A bad one is refused with one line naming what is wrong and what is allowed.
/// </summary>
public static class CommandLine
{
    /// <summary>The exit code of a command line the app cannot run with.</summary>
    public const int BadCommandLine = 2;

    /// <summary>The text of <c>--help</c>: the flags, then the screens and their options.</summary>
    public static string Help => LaunchOptions.Usage + Environment.NewLine + DirectStartOptions.Help();

    /// <summary>
    /// The options to run with, or null when the run ends here: after the help (exit code 0, on
    /// <paramref name="output"/>) or a refusal (<see cref="BadCommandLine"/>, one line on <paramref name="error"/>).
    /// </summary>
    public static LaunchOptions? Read(IReadOnlyList<string> args, TextWriter output, TextWriter error,
        out int exitCode)
    {
        exitCode = 0;
        string? problem;
        LaunchOptions? options = null;
        try
        {
            options = LaunchOptions.Parse(args);
            problem = options.ShowHelp || options.ShowVersion || options.WriteIconsTo != null
                ? null
                : DirectStartOptions.Check(options.Screen ?? GameSetup.DefaultScreen, options.ScreenOptions);
        }
        catch (LaunchOptionsException e)
        {
            problem = e.Message;
        }

        if (problem != null)
        {
            error.WriteLine($"Korvella: {Sentence(problem)} (--help lists the flags, screens and options.)");
            exitCode = BadCommandLine;
            return null;
        }

        if (options!.ShowHelp)
        {
            output.Write(Help);
            return null;
        }

        if (options.ShowVersion)
        {
            output.WriteLine($"Korvella {BuildSettings.ReleaseVersion}");
            return null;
        }

        if (options.ReplayPath is { } replay)
        {
            // A file that is not a replay is told now, before any window opens.
            if (!ReplayFiles.TryRead(replay, out _, out var why))
            {
                error.WriteLine($"Korvella: {PrintableText.Clean(replay, 200)}: {why}");
                exitCode = BadCommandLine;
                return null;
            }

            return options with
            {
                Screen = ReplayScreen.Name,
                ScreenOptions = new Dictionary<string, string> { ["file"] = Path.GetFullPath(replay) },
            };
        }

        if (options.WriteIconsTo is { } folder)
        {
            try
            {
                IconThemeWriter.Write(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"Korvella: the icons could not be written to {folder}: {e.Message}");
                exitCode = 1;
            }

            return null;
        }

        return options;
    }

    private static string Sentence(string text) =>
        text.Length > 0 && char.IsLower(text[0]) ? char.ToUpperInvariant(text[0]) + text[1..] : text;
}
