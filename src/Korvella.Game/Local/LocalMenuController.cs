using Korvella.Engine;
using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>The local menu: choose two, three or four players and open the board, or go back.</summary>
public sealed class LocalMenuController : Component
{
    private static readonly AppLocal<int> HowManyPlayers = new(0);
    private Node? _quitPrompt;

    /// <summary>The player count of the local game; held in memory for the life of the app, never stored.</summary>
    public static int howManyPlayers
    {
        get => HowManyPlayers.Value;
        set => HowManyPlayers.Value = value;
    }

    /// <summary>The quit prompt the screen built, which the way out opens where this build has no main menu.</summary>
    public void Bind(Node quitPrompt) => _quitPrompt = quitPrompt;

    public void Two_player() => Open(2);
    public void Three_player() => Open(3);
    public void Four_player() => Open(4);

    /// <summary>Back to the main menu, or, while this build has none, the quit prompt.</summary>
    public void Quit()
    {
        if (App.Screens.IsRegistered(LocalScreens.MainMenu))
            App.Screens.Load(LocalScreens.MainMenu);
        else
            _quitPrompt?.SetActive(true);
    }

    private void Open(int players)
    {
        howManyPlayers = players;
        App.Screens.Load(LocalScreens.Board);
    }
}
