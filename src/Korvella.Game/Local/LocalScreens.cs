namespace Korvella.Game.Local;

/// <summary>The names of the screens the local game moves between.</summary>
public static class LocalScreens
{
    public const string Menu = "Main_Menu_local";
    public const string Board = "Ludo_local";
    public const string MainMenu = "MenuScene";
    public const string QuitPrompt = "QuitPrompt";
}
