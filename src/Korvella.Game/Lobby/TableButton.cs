using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Lobby;

/// <summary>
/// One table button of the table page: its number of seats and its fee, and the start on a tap. Against the
/// computer the fee is not at stake, so no coins are asked for.
/// </summary>
public sealed class TableButton : Component
{
    /// <summary>The table's seats: two or four.</summary>
    public required int Seats { get; init; }

    /// <summary>The entry fee in coins.</summary>
    public required int Fee { get; init; }

    protected override void Awake()
    {
        App.Log.Info("start");
        // This button starts its own table and nothing else.
        var button = Node.RequireComponent<Button>();
        button.RemoveAllListeners();
        button.AddListener(StartGame);
    }

    public void StartGame()
    {
        TableSession.Current.SceneName = "GameScene";
        TableSession.Current.RequiredPlayers = Seats;
        var coins = PlayerProfile.Current.Data.GetCoins();
        App.Log.Info("Fee: " + Fee + "  Coins: " + coins);
        if (coins < Fee && !TableSession.Current.Offline)
        {
            DialogLayer.ShowNotEnoughCoins();
            return;
        }

        TableChoice.Current.Type = Seats == 4 ? MyGameType.FourPlayer : MyGameType.TwoPlayer;
        if (!TableSession.Current.Offline)
        {
            TableChoice.Current.Seats = Seats;
            TableChoice.Current.Fee = Fee;
            RandomTable.Start(App);
            return;
        }

        TableChoice.Current.Fee = Fee;
        if (TableSession.Current.SceneStarted)
            return;
        App.Screens.Load(TableSession.Current.SceneName);
        TableSession.Current.SceneStarted = true;
    }
}
