using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Lobby;

/// <summary>One table button of the table page: its number of seats and its fee, and the start on a tap.</summary>
public sealed class TableButton : Component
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
        TableSession.Current.SceneName = "GameScene";
        TableSession.Current.RequiredPlayers = tableNumber;
        var coins = PlayerProfile.Current.Data.GetCoins();
        App.Log.Info("Fee: " + fee + "  Coins: " + coins);
        if (coins < fee)
        {
            DialogLayer.ShowNotEnoughCoins();
            return;
        }

        TableChoice.Current.Type = tableNumber == 4 ? MyGameType.FourPlayer : MyGameType.TwoPlayer;
        if (!TableSession.Current.Offline)
        {
            TableChoice.Current.Seats = tableNumber;
            TableChoice.Current.Fee = fee;
            RandomTable.Start(App);
            return;
        }

        TableChoice.Current.Fee = fee;
        if (TableSession.Current.SceneStarted)
            return;
        App.Screens.Load(TableSession.Current.SceneName);
        TableSession.Current.SceneStarted = true;
    }
}
