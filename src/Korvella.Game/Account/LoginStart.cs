namespace Korvella.Game.Account;

/// <summary>
/// What a direct start of the login splash opens (the "open" option, for demos and screenshots): one of
/// its dialogs (or the social sign-in), or, once the login has reached the menu, one of the menu's pages or
/// dialogs, a public table, a private room, the friends, the profile editor, the settings, the leaderboard or the
/// match history.
/// </summary>
public sealed class LoginStart
{
    public static readonly IReadOnlyList<string> Choices =
        ["email", "register", "reset", "connection-lost", "social", "public", "private", "friends", "profile",
            "settings", "tables", "offline", "two", "four", "room", "chooser", "code", "not-found", "coins", "rate",
            "name", "leaderboard", "history"];

    /// <summary>The tables this start reaches play the local player's turns by themselves (a demo).</summary>
    public bool AutoPlay { get; set; }

    /// <summary>What the menu opens when it is next built; taken once.</summary>
    public string? MenuChoice { get; set; }

    public static bool IsLoginDialog(string choice) => Choices.Take(5).Contains(choice);
}
