namespace Korvella.Game.Core;

/// <summary>
/// The names the screens are registered under, for the parts of the game that move between screens without
/// knowing the features that build them.
/// </summary>
public static class ScreenNames
{
    public const string LoginSplash = "LoginSplash";
    public const string MenuScene = "MenuScene";
    public const string GameScene = "GameScene";
    public const string LocalMenu = "Main_Menu_local";
    public const string LocalBoard = "Ludo_local";
    public const string Replay = "Replay";
    public const string History = "History";
}
