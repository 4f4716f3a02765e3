using System.Globalization;
using Korvella.Engine;
using Korvella.Game.Account;
using Korvella.Game.Local;
using Korvella.Game.Match;
using Korvella.Rules;

namespace Korvella.Game;

/// <summary>
/// What the screens that can be opened straight from the command line accept as options, checked before
/// the screen opens: a value a screen would quietly replace by its default is an error instead.
/// Options a screen does not read are let through.
/// </summary>
public static class DirectStartOptions
{
    public static void Register(App app)
    {
        app.Screens.RegisterOptionCheck(LocalScreens.Board, CheckLocalBoard);
        app.Screens.RegisterOptionCheck(GameSceneScreen.Name, CheckTable);
        app.Screens.RegisterOptionCheck(LoginScreens.LoginSplash, CheckLoginSplash);
    }

    /// <summary>The login splash: what to open once it (or, after the login, the menu) is up.</summary>
    public static string? CheckLoginSplash(IReadOnlyDictionary<string, string> options) =>
        !options.TryGetValue("open", out var open) || LoginStart.Choices.Contains(open)
            ? null
            : $"'--open' on {LoginScreens.LoginSplash} wants {string.Join(", ", LoginStart.Choices)}, " +
              $"not '{Shown(open)}'.";

    /// <summary>The local board: 2 to 4 players.</summary>
    public static string? CheckLocalBoard(IReadOnlyDictionary<string, string> options) =>
        Players(options, LocalScreens.Board, [2, 3, 4]) ?? Switch(options, LocalScreens.Board, "autoplay");

    /// <summary>A table of the match screen: 2 or 4 players, a known mode, a positive fee.</summary>
    public static string? CheckTable(IReadOnlyDictionary<string, string> options)
    {
        var screen = GameSceneScreen.Name;
        if (Players(options, screen, [2, 4]) is { } players)
            return players;
        if (options.TryGetValue("mode", out var mode)
            && !(Enum.TryParse<MyGameMode>(mode, ignoreCase: true, out var known) && Enum.IsDefined(known)
                 && !int.TryParse(mode, out _)))
        {
            return $"'--mode' on {screen} wants {string.Join(", ", Enum.GetNames<MyGameMode>())}, not '{Shown(mode)}'.";
        }

        if (options.TryGetValue("fee", out var fee) && !(Integer(fee) is > 0))
            return $"'--fee' on {screen} wants a number of coins above 0, not '{Shown(fee)}'.";
        return Switch(options, screen, "offline") ?? Switch(options, screen, "autoplay");
    }

    private static string? Players(IReadOnlyDictionary<string, string> options, string screen, int[] allowed)
    {
        if (!options.TryGetValue("players", out var value) || Integer(value) is { } n && allowed.Contains(n))
            return null;
        var counts = allowed.Length == 2 ? $"{allowed[0]} or {allowed[1]}" : $"{allowed[0]} to {allowed[^1]}";
        return $"'--players' on {screen} wants {counts}, not '{Shown(value)}'.";
    }

    private static string? Switch(IReadOnlyDictionary<string, string> options, string screen, string key) =>
        !options.TryGetValue(key, out var value) || value is "true" or "false" or "1"
            ? null
            : $"'--{key}' on {screen} is a switch: give it alone, or 'true' or 'false', not '{Shown(value)}'.";

    private static int? Integer(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : null;

    // A command line can carry anything; the message shows a short, printable form of it.
    private static string Shown(string value) => PrintableText.Clean(value, 40);
}
