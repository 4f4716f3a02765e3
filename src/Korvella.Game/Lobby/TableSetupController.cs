using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Lobby;

/// <summary>
/// The game configuration screen: the mode toggles, the entry-fee stepper over the fee table and the
/// start button. It resets itself each time it is shown and hidden.
/// </summary>
public sealed class TableSetupController : Component
{
    public Text? TitleText;
    public Text? bidText;
    public Button? MinusButton;
    public Button? PlusButton;
    public Toggle[] Toggles = [];
    public int currentBidIndex;
    public MyGameMode[] modes = [MyGameMode.Classic, MyGameMode.Quick, MyGameMode.Master];
    public Node? privateRoomJoin;
    public Text? btnTxt;

    /// <summary>The prize line under the stepper: what first place wins at this fee.</summary>
    public Text? prizeText;

    protected override void OnEnable()
    {
        for (var i = 0; i < Toggles.Length && i < modes.Length; i++)
        {
            var mode = modes[i];
            Toggles[i].AddListener(on => ChangeGameMode(on, mode));
        }

        currentBidIndex = 0;
        UpdateBid(true);
        if (Toggles.Length > 0)
            Toggles[0].IsOn = true;
        TableChoice.Current.Mode = MyGameMode.Classic;
        switch (TableChoice.Current.Type)
        {
            case MyGameType.Private:
                if (TitleText != null)
                    TitleText.Content = "Private Room";
                if (btnTxt != null)
                    btnTxt.Content = "Create Room";
                privateRoomJoin?.SetActive(true);
                break;
            default:
                if (btnTxt != null)
                    btnTxt.Content = "Play";
                privateRoomJoin?.SetActive(false);
                break;
        }
    }

    protected override void OnDisable()
    {
        foreach (var toggle in Toggles)
            toggle.RemoveAllListeners();
        privateRoomJoin?.SetActive(false);
        currentBidIndex = 0;
        UpdateBid(false);
        for (var i = 0; i < Toggles.Length; i++)
            Toggles[i].IsOn = i == 0;
    }

    public void UpdateBid(bool changeBidInGM)
    {
        var fees = BuildSettings.bidValues;
        if (bidText != null)
            bidText.Content = BuildSettings.bidValuesStrings[currentBidIndex];
        if (changeBidInGM)
            TableChoice.Current.Fee = fees[currentBidIndex];
        if (MinusButton != null)
            MinusButton.Interactable = currentBidIndex != 0;
        if (PlusButton != null)
            PlusButton.Interactable = currentBidIndex != fees.Count - 1;
        if (prizeText != null)
        {
            var seats = TableChoice.Current.Type == MyGameType.FourPlayer ? 4 : 2;
            var prize = PrizeTable.For(seats, fees[currentBidIndex]).First;
            prizeText.Content = TableChoice.Current.Type == MyGameType.Private ? "Winner takes the pot"
                : "Win " + CoinAmount.Format(prize);
        }
    }

    public void IncreaseBid()
    {
        if (currentBidIndex >= BuildSettings.bidValues.Count - 1)
            return;
        currentBidIndex++;
        UpdateBid(true);
    }

    public void DecreaseBid()
    {
        if (currentBidIndex < 1)
            return;
        currentBidIndex--;
        UpdateBid(true);
    }

    public void ChangeGameMode(bool isActive, MyGameMode mode)
    {
        if (isActive)
            TableChoice.Current.Mode = mode;
    }

    /// <summary>The create button of the private room: this player makes the room, it is not joined by code.</summary>
    public void setCreatedProvateRoom() => TableChoice.Current.JoinedByCode = false;

    public void startGame()
    {
        if (PlayerProfile.Current.Data.GetCoins() < TableChoice.Current.Fee)
        {
            DialogLayer.ShowNotEnoughCoins();
            return;
        }

        if (TableChoice.Current.Type != MyGameType.Private)
        {
            RandomTable.Start(App);
            return;
        }

        if (TableChoice.Current.JoinedByCode)
        {
            App.Log.Info("Joined by id!");
        }
        else
        {
            App.Log.Info("Joined and created");
            ITableRooms.Of(App)?.CreatePrivateRoom();
        }

        MatchPlayer();
    }

    public void HideThisScreen() => WindowTransition.Hide(Node);

    private static void MatchPlayer()
    {
        Korvella.Engine.App.RequireCurrent.FindLive<WaitingRoomHeader>()?.MatchPlayer();
    }
}
