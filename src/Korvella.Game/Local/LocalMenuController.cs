using Korvella.Engine;
using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>The local menu: choose two, three or four players and open the board, or go back.</summary>
public sealed class LocalMenuController : Component
{
    private static readonly AppLocal<int> HowManyPlayers = new(0);

    /// <summary>The player count of the local game; held in memory for the life of the app, never stored.</summary>
    public static int howManyPlayers
    {
        get => HowManyPlayers.Value;
        set => HowManyPlayers.Value = value;
    }

    public void two_player() => Open(2);
    public void three_player() => Open(3);
    public void four_player() => Open(4);

    /// <summary>Back to the main menu, or, while this build has none, the quit prompt.</summary>
    public void quit()
    {
        if (App.Screens.IsRegistered(LocalScreens.MainMenu))
            App.Screens.Load(LocalScreens.MainMenu);
        else
            App.Find(LocalScreens.QuitPrompt)?.SetActive(true);
    }

    private void Open(int players)
    {
        howManyPlayers = players;
        App.Screens.Load(LocalScreens.Board);
    }
}
