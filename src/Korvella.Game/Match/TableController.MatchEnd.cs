using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Ads;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Match;

public sealed partial class TableController
{
    private readonly List<PlayerObject> _playersFinished = [];
    private bool _iFinished;

    /// <summary>The placed seats, in place order.</summary>
    public IReadOnlyList<PlayerObject> PlayersFinished => _playersFinished;

    /// <summary>The local player has a place: leaving now gives up nothing.</summary>
    public bool LocalPlayerPlaced => _iFinished;

    public long FirstPlacePrize { get; private set; }
    public long SecondPlacePrize { get; private set; }

    /// <summary>The top bar's first prize amount.</summary>
    public Text? FirstPrizeText => _parts?.Prizes.FirstAmount;

    /// <summary>The top bar's second prize box, hidden at a table that pays one prize.</summary>
    public Node? SecondPrizeBox => _parts?.Prizes.SecondBox;

    /// <summary>The button that opens the tip once the local player has finished.</summary>
    public Node? TipButton => _parts?.TipButton;

    public GameFinishWindowController? FinishWindow => _parts?.FinishWindow;

    /// <summary>The entry fee at stake: an online table's; a table against the computer is played for none.</summary>
    private int Stake => TableSession.Current.Offline ? 0 : Math.Max(0, TableChoice.Current.Fee);

    private void ShowPrizes(int seats, int fee)
    {
        (FirstPlacePrize, SecondPlacePrize) = PrizeTable.For(seats, fee);
        if (_parts?.Prizes is not { } prizes)
            return;
        if (FirstPlacePrize == 0)
        {
            // Nothing to win: no prize boxes that say otherwise.
            prizes.FirstBox.SetActive(false);
            prizes.SecondBox.SetActive(false);
            return;
        }

        prizes.FirstAmount.Content = CoinAmount.Format(FirstPlacePrize);
        prizes.SecondAmount.Content = CoinAmount.Format(SecondPlacePrize);
        if (SecondPlacePrize != 0)
            return;
        prizes.SecondBox.SetActive(false);
        prizes.FirstBox.Position = prizes.FirstAloneAt;
    }

    /// <summary>A seat took its place; for the local player the winnings are counted and the others are told.</summary>
    private void SeatPlaced(PlayerObject seat, int place)
    {
        if (_playersFinished.Contains(seat))
            return;
        _playersFinished.Add(seat);
        var panel = PanelOf(seat);
        panel?.SeatPlaced(place);

        seat.Dice?.SetActive(false);
        if (seat.Id == MyId && !_iFinished)
        {
            if (Room != null)
                Room.BackgroundTimeout = BuildSettings.RoomBackgroundTimeoutLong;
            _iFinished = true;
            SendEvent((byte)SessionEventCode.FinishedGame, MyId);
            CountWinnings(place);
        }

        panel?.SetPositionSprite(place);
    }

    /// <summary>
    /// The local player's place in the statistics: earnings and wins. The prize itself is the server's to
    /// pay; the balance is read back from it at the match's end.
    /// </summary>
    private void CountWinnings(int place)
    {
        var profile = PlayerProfile.Current.Data;
        var prize = place switch
        {
            1 => FirstPlacePrize,
            2 => SecondPlacePrize,
            _ => 0,
        };
        if (place > 2)
            return;
        var changes = new Dictionary<string, string>();
        if (prize > 0)
            changes[ProfileRecord.TotalEarningsKey] = ProfileRecord.Number(profile.GetTotalEarnings() + prize);
        if (place == 1)
        {
            if (SoundOn)
                _parts?.WinSound.Play();
            if (TableChoice.Current.Type == MyGameType.TwoPlayer)
                changes[ProfileRecord.TwoPlayerWinsKey] = ProfileRecord.Number(profile.GetTwoPlayerWins() + 1);
            else if (TableChoice.Current.Type == MyGameType.FourPlayer)
                changes[ProfileRecord.FourPlayerWinsKey] = ProfileRecord.Number(profile.GetFourPlayerWins() + 1);
        }

        if (changes.Count > 0)
            profile.UpdateUserData(changes);
    }

    /// <summary>After every placement and departure: does the match end for the local player?</summary>
    public void CheckPlayersIfShouldFinishGame()
    {
        if (FinishWindowActive)
            return;
        // The match may be over before the board has shown how: the finish waits for the last of it.
        if (TableSession.Current.Match is { IsOver: true } && _decided.Count == 0)
            StopAndFinishGame();
        else if (_iFinished)
            _parts?.TipButton.SetActive(true);
    }

    public void StopAndFinishGame()
    {
        StopTimers();
        ShowGameFinishWindow();
    }

    public void ShowGameFinishWindow()
    {
        if (FinishWindowActive)
            return;
        FinishWindowActive = true;
        RefreshBalance();
        var match = TableSession.Current.Match;
        var others = _seats.Where((s, i) => match == null || match.Seats[i].Playing).ToList();
        FinishWindow?.ShowWindow(_playersFinished, others, FirstPlacePrize, SecondPlacePrize);
        Board?.Unhighlight();
        AdServices.Of(App).Ads.LoadAd(AdLocation.GameFinishWindow);
    }

    /// <summary>The leave buttons: during play after finishing it opens the finish window instead.</summary>
    public void LeaveGame(bool finishWindow)
    {
        if (_iFinished && !finishWindow)
        {
            ShowGameFinishWindow();
            return;
        }
        // The ad is on the persistent layer: it stays up over the screen the player goes back to.
        AdServices.Of(App).Ads.LoadAd(AdLocation.GameOver);
        App.Preferences.Set(DeviceOptions.GamesPlayed, App.Preferences.Get(DeviceOptions.GamesPlayed) + 1);
        var screens = App.Screens;
        if (screens.IsRegistered("MenuScene"))
            screens.Load("MenuScene");
        else if (screens.IsRegistered("Main_Menu_local"))
            screens.Load("Main_Menu_local");
        else
            App.Quit();
        // The referee may settle after the finish window opened: the menu shows the balance read anew, and once
        // more when the room has answered the leave, which it takes after every event this device sent (the
        // winning move's prize is paid by then).
        RefreshBalance();
        if (Room is { } room)
        {
            room.BackgroundTimeout = BuildSettings.RoomBackgroundTimeoutLong;
            var log = App.Log;
            var profiles = TableSession.Current.Offline ? null : IProfileStore.Of(App);
            room.LeaveRoomAsync().DeliverOrFault(App, () => profiles?.RefreshBalance(),
                e => log.Warn("Leaving the room failed: " + e.Message));
        }

        TableSession.Current.RoomOwner = false;
        if (ActiveSession.Current.Manager != null)
            ActiveSession.Current.Manager.RoomOwner = false;
        TableSession.Current.Reset();
    }

    private void RefreshBalance()
    {
        if (!TableSession.Current.Offline)
            IProfileStore.Of(App)?.RefreshBalance();
    }

    /// <summary>The tip button: opens or closes the tip.</summary>
    public void ToggleTip() => _parts?.TipPanel.SetActive(!_parts.TipPanel.ActiveSelf);
}
