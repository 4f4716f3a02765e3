using System.Globalization;
using System.Text;
using Korvella.Engine;
using Korvella.Game.Account;
using Korvella.Game.Local;
using Korvella.Game.Match;
using Korvella.Game.Menu;
using Korvella.Game.Replay;
using Korvella.Rules;

namespace Korvella.Game;

/// <summary>
/// One option a screen takes from the command line (<c>--name value</c>, or <c>--name</c> alone for a
/// switch).
/// </summary>
/// <param name="Name">The option without its dashes.</param>
/// <param name="Shape">How its value is written in the help (<c>2|3|4</c>, <c>COINS</c>); null for a switch.</param>
/// <param name="Wants">What it allows, as an error says it ("2 to 4").</param>
/// <param name="Meaning">What it does, for the help.</param>
/// <param name="Accepts">Whether a value is one the screen uses as given.</param>
public sealed record StartOption(string Name, string? Shape, string Wants, string Meaning, Func<string, bool> Accepts)
{
    public bool IsSwitch => Shape == null;

    /// <summary>A switch: alone (its value is then "true"), or "true", "false" or "1".</summary>
    public static StartOption Switch(string name, string meaning) =>
        new(name, null, "alone, or 'true' or 'false'", meaning, value => value is "true" or "false" or "1");

    /// <summary>One of <paramref name="choices"/>, written exactly so.</summary>
    public static StartOption OneOf(string name, IReadOnlyList<string> choices, string meaning) =>
        new(name, string.Join('|', choices), string.Join(", ", choices), meaning, choices.Contains);
}

/// <summary>A screen a player can start on with <c>--screen NAME</c>, and the options it takes.</summary>
public sealed record StartScreen(string Name, string Meaning, IReadOnlyList<StartOption> Options);

/// <summary>
/// The screens that can be opened straight from the command line and the options each takes, checked
/// before any window opens: an option a screen does not take, or a value it would quietly replace by its
/// default, is an error instead. The same table writes the screens' part of <c>--help</c>.
/// </summary>
public static class DirectStartOptions
{
    private static readonly StartOption AutoPlay =
        StartOption.Switch("autoplay", "the computer also plays the turns that would be yours (a demo)");

    /// <summary>Every screen of <see cref="ScreenCatalog"/>, the default one first.</summary>
    public static readonly IReadOnlyList<StartScreen> Screens =
    [
        new(LoginScreens.LoginSplash, "the start screen (the default): the privacy notice, the login",
        [
            StartOption.OneOf("open", LoginStart.Choices,
                "open that dialog; once the stored login has reached the menu, start that table or open that " +
                "window, page or dialog of the menu"),
            AutoPlay,
        ]),
        new(MenuSceneScreen.Name, "the menu; opened directly it logs in first, with the stored login kind or as " +
                                  "a new guest", []),
        new(LocalScreens.Menu, "the local game's menu", []),
        new(LocalScreens.Board, "a local board",
        [
            Players([2, 3, 4], "how many play on this machine"),
            AutoPlay,
        ]),
        new(GameSceneScreen.Name, "a table (online, or against the computer with --offline)",
        [
            StartOption.Switch("offline", "play against the computer, without a server"),
            Players([2, 4], "the table's seats"),
            new StartOption("mode", string.Join('|', Enum.GetNames<MyGameMode>()),
                string.Join(", ", Enum.GetNames<MyGameMode>()), "the rules (in any case)",
                value => Enum.TryParse<MyGameMode>(value, ignoreCase: true, out var mode) && Enum.IsDefined(mode)
                         && Integer(value) == null),
            new StartOption("fee", "COINS", "a number of coins above 0", "the entry fee",
                value => Integer(value) is > 0),
            AutoPlay,
        ]),
        new(HistoryScreen.Name, "your last matches on the server, each to be watched again", []),
        new(ReplayScreen.Name, "a played match shown again (korvella --replay FILE opens one)",
        [
            new StartOption("file", "FILE", "a replay file", "the replay to show (one exported with EXPORT)",
                value => value.Trim().Length > 0),
        ]),
    ];

    /// <summary>Registers each screen's check with <paramref name="app"/>'s screens.</summary>
    public static void Register(App app)
    {
        foreach (var screen in Screens)
            app.Screens.RegisterOptionCheck(screen.Name, options => CheckOptions(screen, options));
    }

    /// <summary>
    /// What is wrong with starting on <paramref name="screen"/> with <paramref name="options"/>, as one
    /// sentence naming the screen or the option and what is allowed; null when nothing is.
    /// </summary>
    public static string? Check(string screen, IReadOnlyDictionary<string, string> options)
    {
        var known = Screens.FirstOrDefault(s => s.Name == screen);
        if (known == null)
        {
            return $"there is no screen called '{Shown(screen)}'. " +
                   $"The screens are: {string.Join(", ", Screens.Select(s => s.Name))}.";
        }

        return CheckOptions(known, options);
    }

    /// <summary>The screens and their options, for <c>--help</c>.</summary>
    public static string Help()
    {
        var text = new StringBuilder();
        text.AppendLine("Screens (--screen NAME) and their options:");
        foreach (var screen in Screens)
        {
            text.AppendLine();
            text.Append("  ").AppendLine(screen.Name);
            text.Append("      ").AppendLine(screen.Meaning);
            if (screen.Options.Count == 0)
                text.AppendLine("      (no options)");
            foreach (var option in screen.Options)
            {
                text.Append("      ").AppendLine(Usage(option));
                text.Append("          ").AppendLine(option.Meaning);
            }
        }

        text.AppendLine();
        return text.ToString();
    }

    private static string? CheckOptions(StartScreen screen, IReadOnlyDictionary<string, string> options)
    {
        // An unknown name first (in name order, so the same one is named from run to run), then the values.
        foreach (var (key, _) in options.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            if (screen.Options.All(option => option.Name != key))
            {
                return screen.Options.Count == 0
                    ? $"'--{Shown(key)}' is no option of {screen.Name}, which takes none."
                    : $"'--{Shown(key)}' is no option of {screen.Name}; it takes " +
                      $"{string.Join(", ", screen.Options.Select(Usage))}.";
            }
        }

        foreach (var option in screen.Options)
        {
            if (!options.TryGetValue(option.Name, out var value) || option.Accepts(value))
                continue;
            return option.IsSwitch
                ? $"'--{option.Name}' on {screen.Name} is a switch: give it {option.Wants}, not '{Shown(value)}'."
                : $"'--{option.Name}' on {screen.Name} wants {option.Wants}, not '{Shown(value)}'.";
        }

        return null;
    }

    private static string Usage(StartOption option) =>
        option.IsSwitch ? $"--{option.Name}" : $"--{option.Name} {option.Shape}";

    private static StartOption Players(int[] allowed, string meaning)
    {
        var counts = allowed.Length == 2 ? $"{allowed[0]} or {allowed[1]}" : $"{allowed[0]} to {allowed[^1]}";
        return new StartOption("players", string.Join('|', allowed), counts, meaning,
            value => Integer(value) is { } n && allowed.Contains(n));
    }

    private static int? Integer(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;

    // A command line can carry anything; the message shows a short, printable form of it.
    private static string Shown(string value) => PrintableText.Clean(value, 40);
}
