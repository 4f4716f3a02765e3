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
/// The game configuration screen: the mode buttons, the entry-fee stepper over the fee table and the start
/// button. The chosen mode is the table choice's: a press on a mode button writes it there, and the lit button
/// and the line under the buttons always show what the choice holds. It resets itself each time it is shown
/// and hidden.
/// </summary>
public sealed class TableSetupController : Component
{
    /// <summary>The game modes in the order of the mode buttons.</summary>
    public static IReadOnlyList<MyGameMode> Modes => ModeOrder;

    private static readonly MyGameMode[] ModeOrder = [MyGameMode.Classic, MyGameMode.Quick, MyGameMode.Master];

    public const string PlayCaption = "PLAY";
    public const string CreateRoomCaption = "CREATE ROOM";

    private static readonly string[] ModeLines =
    [
        "The classic race: bring your four pawns home.", "Capture a pawn before yours may go home.",
        "Capture first, and plan every move: for masters.",
    ];

    private TableSetupParts? _parts;
    private int _feeIndex;
    private MyGameMode? _shownMode;

    /// <summary>Gives the controller the screen it drives.</summary>
    public void Bind(TableSetupParts parts)
    {
        _parts = parts;
        parts.ModeButtons.AddListener(index => ChooseMode(Modes[index]));
    }

    protected override void OnEnable()
    {
        _feeIndex = 0;
        UpdateBid(true);
        ChooseMode(MyGameMode.Classic);
        if (_parts is not { } parts)
            return;
        switch (TableChoice.Current.Type)
        {
            case MyGameType.Private:
                parts.Title.Content = "Private Room";
                parts.StartCaption.Content = CreateRoomCaption;
                parts.JoinByCodeButton.SetActive(true);
                break;
            default:
                parts.StartCaption.Content = PlayCaption;
                parts.JoinByCodeButton.SetActive(false);
                break;
        }
    }

    protected override void OnDisable()
    {
        _parts?.JoinByCodeButton.SetActive(false);
        _feeIndex = 0;
        UpdateBid(false);
    }

    /// <summary>The mode may be written elsewhere too (a private room takes its creator's): the buttons follow.</summary>
    protected override void Update(float deltaTime) => ShowMode();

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

    /// <summary>Makes <paramref name="mode"/> the table choice's and shows it.</summary>
    public void ChooseMode(MyGameMode mode)
    {
        TableChoice.Of(App).Mode = mode;
        ShowMode();
    }

    /// <summary>Lights the button of the table choice's mode, puts the others out and tells the mode's line.</summary>
    private void ShowMode()
    {
        var mode = TableChoice.Of(App).Mode;
        if (_parts is not { } parts || _shownMode == mode)
            return;
        var index = Array.IndexOf(ModeOrder, mode);
        if (index < 0)
            return;
        _shownMode = mode;
        parts.ModeButtons.SetSelectedWithoutNotify(index);
        parts.ModeLine.Content = ModeLines[index];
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
