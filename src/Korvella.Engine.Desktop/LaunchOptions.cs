/*
 * Turns the command-line words into an immutable record of launch settings, or throws
 * LaunchOptionsException with a message for the user. Parse first answers the requests that stand
 * alone (help, version, icon writing), then walks the words once, replacing the record with a
 * changed copy for each flag and gathering unrecognised pairs as options of the screen. Rules that
 * involve two flags are checked after the walk, so they hold whatever order the flags came in. The
 * server address gets only a prefix check there; callers read it through ServerUrl, which can
 * still throw.
 */
using System.Globalization;

namespace Korvella.Engine.Desktop;

/// <summary>
/// The command line of the desktop app. Every launcher flag may appear anywhere; after
/// <c>--screen NAME</c> any other <c>--key value</c> pair is an option of that screen, and a
/// <c>--key</c> with no value is a switch of it.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// In seconds. Usage spells out this default and the maximum as plain text, so a change to
    /// either constant has to be repeated there.
    /// </summary>
    public const double DefaultScreenshotAfter = 1.0;

    /// <summary>The longest wait before a screenshot: an hour; a longer one would in practice never shoot.</summary>
    public const double MaxScreenshotAfter = 3600;
    /// <summary>
    /// Both bounds are inclusive and apply to width and height separately.
    /// </summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    public static readonly string Usage =
        """
        Usage: Korvella [flags]

          --data-dir DIR          keep settings, data and logs under DIR instead of the user's folders
          --screen NAME [--key value ...]
                                  start on the named screen; the --key value pairs after it (other than
                                  the flags below) are that screen's options, e.g. --screen Ludo_local --players 4;
                                  a --key with no value is a switch (its value is "true")
          --screenshot FILE       write a PNG of the window to FILE, then quit
          --after SECONDS         how long to run before that screenshot (default 1, at most 3600)
          --windowed WxH          open a window of W by H (for example 540x960)
          --fullscreen            cover the whole screen
          --server URL            play online on the Korvella server at URL (default: one this app starts itself)
          --replay FILE           watch the match in the replay FILE (one the game exported); a file that is not
                                  a replay is refused with the reason
          --version               print the game's version
          --write-icons DIR       write the game's icon as PNGs of an icon theme under DIR (16 to 512 pixels)
          --help                  show this text

        """;

    public string? DataDir { get; init; }
    public string? Screen { get; init; }
    /// <summary>
    /// Keys have lost their leading dashes: "--players 4" is stored as "players" with the value
    /// "4". Empty, not null, when no option was given.
    /// </summary>
    public IReadOnlyDictionary<string, string> ScreenOptions { get; init; } = new Dictionary<string, string>();
    public string? ScreenshotPath { get; init; }
    public double ScreenshotAfter { get; init; } = DefaultScreenshotAfter;
    /// <summary>
    /// Null when no window size was asked for.
    /// </summary>
    public (int Width, int Height)? WindowSize { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>The <c>--server</c> address as given; <see cref="ServerUrl"/> reads it.</summary>
    public string? Server { get; init; }

    /// <summary>The <c>--replay</c> file: the run opens the replay screen on it.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>
    /// When this is set by Parse, every other property keeps its default, because Parse returns
    /// before reading the rest.
    /// </summary>
    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>The <c>--write-icons</c> folder: the run writes the icon theme there and ends.</summary>
    public string? WriteIconsTo { get; init; }

    /// <summary>
    /// Built anew on each read. Parse refuses a size together with fullscreen, but a record made
    /// with an initializer can carry both.
    /// </summary>
    public DesktopWindowOptions Window => new() { Size = WindowSize, Fullscreen = Fullscreen };

    /// <summary>
    /// Reads the command line; a bad one throws <see cref="LaunchOptionsException"/> saying what is wrong.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // Help wins over everything, even over words that would otherwise be refused, so this has
        // to run before any validation.
        if (args.Any(a => a is "--help" or "-h" or "-?"))
            return new LaunchOptions { ShowHelp = true };
        // Matches only when the flag is the sole argument.
        if (args is ["--version"])
            return new LaunchOptions { ShowVersion = true };
        // Matches exactly two words, the flag and then its folder.
        if (args is ["--write-icons", var iconFolder])
            return new LaunchOptions { WriteIconsTo = NotBlank("--write-icons", iconFolder) };
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var screenOptions = new Dictionary<string, string>(StringComparer.Ordinal);
        var result = new LaunchOptions();
        // Keeps the raw text to show that the flag was given: ScreenshotAfter alone cannot tell an
        // explicit "--after 1" from the default.
        string? after = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Values are consumed along with their flag, so a word seen here without two dashes
            // belongs to nothing. A bare "--" is refused too.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new LaunchOptionsException($"Unexpected argument '{arg}'.");

            // Both "--flag value" and "--flag=value".
            var name = arg;
            string? inline = null;
            // Only the first equals sign splits, so a value may contain more of them. In
            // "--players=4" it is at index 9, giving the name "--players" and the value "4".
            // Requiring an index above 2 keeps the name from being empty, as it would be in
            // "--=4".
            var equals = arg.IndexOf('=');
            if (equals > 2)
            {
                name = arg[..equals];
                inline = arg[(equals + 1)..];
            }

            // Advances the loop's own index when the value is the next word, so call it at most
            // once per argument; a second call would swallow another word. A following word that
            // starts with two dashes counts as a flag, so such a value must be written as
            // "--flag=value". A single dash, as in "-5", is accepted.
            string Value()
            {
                if (inline != null)
                    return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new LaunchOptionsException($"'{name}' needs a value.");
                return args[++i];
            }

            // A new flag must be added here as well as to the switch, or a repeat of it would
            // silently replace the first value. Screen options stay out because they have their
            // own duplicate check.
            var known = name is "--data-dir" or "--screen" or "--screenshot" or "--after" or "--windowed"
                or "--fullscreen" or "--server" or "--replay";
            if (known && !seen.Add(name))
                throw new LaunchOptionsException($"'{name}' is given twice.");
            switch (name)
            {
                case "--data-dir":
                    result = result with { DataDir = NotBlank(name, Value()) };
                    break;
                case "--screen":
                    result = result with { Screen = NotBlank(name, Value()) };
                    break;
                case "--screenshot":
                    result = result with { ScreenshotPath = NotBlank(name, Value()) };
                    break;
                case "--after":
                    after = Value();
                    result = result with { ScreenshotAfter = Seconds(after) };
                    break;
                case "--windowed":
                    result = result with { WindowSize = WindowSizeOf(Value()) };
                    break;
                case "--server":
                    result = result with { Server = LooksLikeServerUrl(Value()) };
                    break;
                case "--replay":
                    result = result with { ReplayPath = NotBlank(name, Value()) };
                    break;
                case "--fullscreen":
                    if (inline != null)
                        throw new LaunchOptionsException("'--fullscreen' takes no value.");
                    result = result with { Fullscreen = true };
                    break;
                default:
                    // Options are accepted only after the screen has been named, so a mistyped
                    // flag before it is reported instead of being stored.
                    if (result.Screen == null)
                        throw new LaunchOptionsException($"Unknown flag '{name}'.");
                    var key = name[2..];
                    if (screenOptions.ContainsKey(key))
                        throw new LaunchOptionsException($"Screen option '{name}' is given twice.");
                    // A screen option without a value is a switch: "--offline" means offline = "true".
                    var isSwitch = inline == null && (i + 1 >= args.Count
                                                      || args[i + 1].StartsWith("--", StringComparison.Ordinal));
                    // The switch test must come first, since Value would throw when nothing
                    // follows. "--offline=" is no switch: its inline value is an empty string,
                    // which is stored as it is.
                    screenOptions[key] = isSwitch ? "true" : Value();
                    break;
            }
        }

        if (after != null && result.ScreenshotPath == null)
            throw new LaunchOptionsException("'--after' only goes with '--screenshot FILE'.");
        if (result.Fullscreen && result.WindowSize != null)
            throw new LaunchOptionsException("'--windowed' and '--fullscreen' cannot be combined.");
        if (result.ReplayPath != null && result.Screen != null)
            throw new LaunchOptionsException("'--replay FILE' opens its own screen; it cannot go with '--screen'.");
        return result with { ScreenOptions = screenOptions };
    }

    /// <summary>
    /// Returns the value untrimmed. It also catches the empty text that "--data-dir=" yields.
    /// </summary>
    private static string NotBlank(string flag, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new LaunchOptionsException($"'{flag}' needs a value.") : value;

    /// <summary>
    /// The <c>--server</c> address, or null without the flag; throws <see cref="LaunchOptionsException"/>
    /// when it is no http or https address. <see cref="Parse"/> only looks at its scheme: the first
    /// <see cref="Uri"/> a process builds costs it milliseconds of compiling, which the app spends while
    /// its window opens rather than before.
    /// </summary>
    public Uri? ServerUrl()
    {
        if (Server == null)
            return null;
        if (Uri.TryCreate(Server, UriKind.Absolute, out var url) && url.Scheme is "http" or "https")
            return url;
        throw BadServer(Server);
    }

    private static string LooksLikeServerUrl(string value) =>
        value.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
        || value.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? value
            : throw BadServer(value);

    /// <summary>
    /// Builds the exception without throwing it, so both address checks report the same message.
    /// </summary>
    private static LaunchOptionsException BadServer(string value) =>
        new($"'--server' wants an address such as http://example.org:5080, not '{value}'.");

    private static double Seconds(string value)
    {
        // The invariant culture makes "1.5" read the same under every locale. NaN compares false
        // with both bounds and would slip through the range test, hence the separate finiteness
        // check.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
            || !double.IsFinite(seconds) || seconds is < 0 or > MaxScreenshotAfter)
        {
            throw new LaunchOptionsException(
                $"'--after' wants a number of seconds from 0 to {MaxScreenshotAfter}, not '{value}'.");
        }

        return seconds;
    }

    private static (int, int) WindowSizeOf(string value)
    {
        var parts = value.Split('x', 'X');
        // NumberStyles.None allows digits only, so signs and spaces fail. "540x960" splits into
        // two parts and gives (540, 960); "540x960x2" has three and falls to the last throw, as
        // does a number too large for an int.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            if (width is < MinWindowSide or > MaxWindowSide || height is < MinWindowSide or > MaxWindowSide)
            {
                throw new LaunchOptionsException(
                    $"'--windowed {value}': each side must be from {MinWindowSide} to {MaxWindowSide} pixels.");
            }

            return (width, height);
        }

        throw new LaunchOptionsException($"'--windowed' wants WIDTHxHEIGHT such as 540x960, not '{value}'.");
    }
}
