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
    private static readonly MyGameMode[] Modes = [MyGameMode.Classic, MyGameMode.Quick, MyGameMode.Master];

    private TableSetupParts? _parts;
    private int _feeIndex;

    /// <summary>Gives the controller the screen it drives.</summary>
    public void Bind(TableSetupParts parts) => _parts = parts;

    private IReadOnlyList<Toggle> Toggles => _parts?.ModeToggles ?? [];

    protected override void OnEnable()
    {
        for (var i = 0; i < Toggles.Count && i < Modes.Length; i++)
        {
            var mode = Modes[i];
            Toggles[i].AddListener(on => ChangeGameMode(on, mode));
        }

        _feeIndex = 0;
        UpdateBid(true);
        if (Toggles.Count > 0)
            Toggles[0].IsOn = true;
        TableChoice.Current.Mode = MyGameMode.Classic;
        if (_parts is not { } parts)
            return;
        switch (TableChoice.Current.Type)
        {
            case MyGameType.Private:
                parts.Title.Content = "Private Room";
                parts.StartCaption.Content = "Create Room";
                parts.JoinByCodeButton.SetActive(true);
                break;
            default:
                parts.StartCaption.Content = "Play";
                parts.JoinByCodeButton.SetActive(false);
                break;
        }
    }

    protected override void OnDisable()
    {
        foreach (var toggle in Toggles)
            toggle.RemoveAllListeners();
        _parts?.JoinByCodeButton.SetActive(false);
        _feeIndex = 0;
        UpdateBid(false);
        for (var i = 0; i < Toggles.Count; i++)
            Toggles[i].IsOn = i == 0;
    }

    public void UpdateBid(bool changeBidInGM)
    {
        var fees = BuildSettings.BidValues;
        if (changeBidInGM)
            TableChoice.Current.Fee = fees[_feeIndex];
        if (_parts is not { } parts)
            return;
        parts.FeeText.Content = BuildSettings.BidValuesStrings[_feeIndex];
        parts.MinusButton.Interactable = _feeIndex != 0;
        parts.PlusButton.Interactable = _feeIndex != fees.Count - 1;
        var seats = TableChoice.Current.Type == MyGameType.FourPlayer ? 4 : 2;
        var prize = PrizeTable.For(seats, fees[_feeIndex]).First;
        parts.PrizeText.Content = TableChoice.Current.Type == MyGameType.Private ? "Winner takes the pot"
            : "Win " + CoinAmount.Format(prize);
    }

    public void IncreaseBid()
    {
        if (_feeIndex >= BuildSettings.BidValues.Count - 1)
            return;
        _feeIndex++;
        UpdateBid(true);
    }

    public void DecreaseBid()
    {
        if (_feeIndex < 1)
            return;
        _feeIndex--;
        UpdateBid(true);
    }

    public void ChangeGameMode(bool isActive, MyGameMode mode)
    {
        if (isActive)
            TableChoice.Current.Mode = mode;
    }

    /// <summary>The create button of the private room: this player makes the room, it is not joined by code.</summary>
    public void SetCreatedProvateRoom() => TableChoice.Current.JoinedByCode = false;

    public void StartGame()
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
