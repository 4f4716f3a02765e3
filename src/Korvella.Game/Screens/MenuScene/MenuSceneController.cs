using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Match;
using Korvella.Game.Screens.GameScene;
using Korvella.Game.Session;
using Korvella.Rules;

namespace Korvella.Game.Screens.MenuScene;

/// <summary>The stand-in menu's buttons.</summary>
public sealed partial class MenuSceneController : Component
{
    public PlayFabManager? session;
    public InputField? roomCode;
    public Node? notEnoughCoins;

    // The menu-entered event, each time the menu screen is made.
    protected override void Start() => GameServices.Of(App).Analytics.EnteredMenuScene(0);

    /// <summary>A table against the computer; with a profile loaded it charges its fee and pays its prizes.</summary>
    public void PlayComputer()
    {
        var gm = GameManager.Instance;
        if (!HasCoinsFor(MenuSceneScreen.Fee))
            return;
        gm.resetAllData();
        gm.type = MyGameType.TwoPlayer;
        gm.requiredPlayers = 2;
        gm.offlineMode = true;
        gm.roomOwner = true;
        gm.payoutCoins = MenuSceneScreen.Fee;
        gm.gameSceneStarted = true;
        App.Screens.Load(GameSceneScreen.Name,
            new Dictionary<string, string> { ["offline"] = "true", ["fee"] = MenuSceneScreen.Fee.ToString(
                System.Globalization.CultureInfo.InvariantCulture) });
    }

    public void LogOut()
    {
        if (session is { IsDestroyed: false })
            session.logOut();
    }

    /// <summary>Shows the not-enough-coins dialog when the balance is below the fee.</summary>
    private bool HasCoinsFor(int fee)
    {
        if (GameManager.Instance.myPlayerData.GetCoins() >= fee)
            return true;
        notEnoughCoins?.SetActive(true);
        return false;
    }
}
