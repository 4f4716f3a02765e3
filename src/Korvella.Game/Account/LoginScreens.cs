using Korvella.Game.Core;

namespace Korvella.Game.Account;

/// <summary>The names of the screens the session moves between.</summary>
public static class LoginScreens
{
    public const string LoginSplash = ScreenNames.LoginSplash;
    public const string MenuScene = ScreenNames.MenuScene;
}
