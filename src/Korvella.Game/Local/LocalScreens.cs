using Korvella.Game.Core;

namespace Korvella.Game.Local;

/// <summary>The names of the screens the local game moves between.</summary>
public static class LocalScreens
{
    public const string Menu = ScreenNames.LocalMenu;
    public const string Board = ScreenNames.LocalBoard;
    public const string MainMenu = ScreenNames.MenuScene;
    public const string QuitPrompt = Ui.QuitPrompt.NodeName;
}
