namespace Korvella.Game.Session;

/// <summary>
/// What a direct start of the login splash opens (the "open" option, for demos and screenshots): one of
/// its dialogs, or, once the login has reached the menu, a public table, a private room, the friends,
/// the profile editor or the settings.
/// </summary>
public sealed class LoginStart
{
    public static readonly IReadOnlyList<string> Choices =
        ["email", "register", "reset", "connection-lost", "public", "private", "friends", "profile", "settings"];

    /// <summary>What the menu opens when it is next built; taken once.</summary>
    public string? MenuChoice { get; set; }

    public static bool IsLoginDialog(string choice) => Choices.Take(4).Contains(choice);
}
