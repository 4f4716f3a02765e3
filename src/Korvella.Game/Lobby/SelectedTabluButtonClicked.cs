using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Match;
using Korvella.Game.Menu;
using Korvella.Rules;

namespace Korvella.Game.Lobby;

/// <summary>One table button of the table page: its number of seats and its fee, and the start on a tap.</summary>
public sealed class SelectedTabluButtonClicked : Component
{
    public int tableNumber;
    public int fee;

    protected override void Awake()
    {
        App.Log.Info("start");
        // This button starts its own table and nothing else.
        var button = Node.RequireComponent<Button>();
        button.RemoveAllListeners();
        button.AddListener(startGame);
    }

    public void startGame()
    {
        var gm = GameManager.Instance;
        gm.GameScene = "GameScene";
        gm.requiredPlayers = tableNumber;
        var coins = gm.myPlayerData.GetCoins();
        App.Log.Info("Fee: " + fee + "  Coins: " + coins);
        if (coins < fee)
        {
            InitMenuScript.ShowNotEnoughCoins();
            return;
        }

        gm.type = tableNumber == 4 ? MyGameType.FourPlayer : MyGameType.TwoPlayer;
        if (!gm.offlineMode)
        {
            gm.tableNumber = tableNumber;
            gm.payoutCoins = fee;
            gm.facebookManager?.startRandomGame();
            return;
        }

        gm.payoutCoins = fee;
        if (gm.gameSceneStarted)
            return;
        App.Screens.Load(gm.GameScene);
        gm.gameSceneStarted = true;
    }
}
