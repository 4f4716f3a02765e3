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
    public List<PlayerObject> playersFinished = [];
    public long firstPlacePrize;
    public long secondPlacePrize;
    public Node? firstPrizeObject;
    public Node? SecondPrizeObject;
    public Text? firstPrizeText;
    public Text? secondPrizeText;
    public SoundSource? WinSound;
    public Node? GameFinishWindow;
    public Node? TIPButtonObject;
    public Node? TIPObject;

    /// <summary>Where the first prize box sits when there is no second prize (the second box's place).</summary>
    public System.Numerics.Vector2? firstPrizeAloneAt;

    private void ShowPrizes(int seats, int fee)
    {
        (firstPlacePrize, secondPlacePrize) = PrizeTable.For(seats, fee);
        if (firstPrizeText != null)
            firstPrizeText.Content = CoinAmount.Format(firstPlacePrize);
        if (secondPrizeText != null)
            secondPrizeText.Content = CoinAmount.Format(secondPlacePrize);
        if (secondPlacePrize != 0)
            return;
        SecondPrizeObject?.SetActive(false);
        if (firstPrizeObject != null && SecondPrizeObject != null)
            firstPrizeObject.Position = firstPrizeAloneAt ?? SecondPrizeObject.Position;
    }

    /// <summary>A seat took its place; for the local player the prize is paid and the others are told.</summary>
    private void SeatPlaced(PlayerObject seat, int place)
    {
        if (playersFinished.Contains(seat))
            return;
        playersFinished.Add(seat);
        var panel = PanelOf(seat);
        if (panel != null)
        {
            if (panel.Name != null)
                panel.Name.Content = "";
            panel.Active = false;
            panel.finished = true;
            if (place == 1)
                panel.Crown?.SetActive(true);
        }

        seat.dice?.SetActive(false);
        if (seat.id == myId && !iFinished)
        {
            if (Room != null)
                Room.BackgroundTimeout = BuildSettings.photonDisconnectTimeoutLong;
            iFinished = true;
            SendEvent((byte)SessionEventCode.FinishedGame, myId);
            PayPrize(place);
        }

        panel?.setPositionSprite(place);
    }

    private void PayPrize(int place)
    {
        var profile = PlayerProfile.Current.Data;
        var prize = place switch
        {
            1 => firstPlacePrize,
            2 => secondPlacePrize,
            _ => 0,
        };
        if (place > 2)
            return;
        var changes = new Dictionary<string, string>
        {
            [ProfileRecord.CoinsKey] = ProfileRecord.Number(profile.GetCoins() + prize),
            [ProfileRecord.TotalEarningsKey] = ProfileRecord.Number(profile.GetTotalEarnings() + prize),
        };
        if (place == 1)
        {
            if (SoundOn)
                WinSound?.Play();
            if (TableChoice.Current.Type == MyGameType.TwoPlayer)
                changes[ProfileRecord.TwoPlayerWinsKey] = ProfileRecord.Number(profile.GetTwoPlayerWins() + 1);
            else if (TableChoice.Current.Type == MyGameType.FourPlayer)
                changes[ProfileRecord.FourPlayerWinsKey] = ProfileRecord.Number(profile.GetFourPlayerWins() + 1);
        }

        profile.UpdateUserData(changes);
    }

    /// <summary>After every placement and departure: does the match end for the local player?</summary>
    public void CheckPlayersIfShouldFinishGame()
    {
        if (FinishWindowActive)
            return;
        if (TableSession.Current.Match is { IsOver: true })
            StopAndFinishGame();
        else if (iFinished)
            TIPButtonObject?.SetActive(true);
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
        var match = TableSession.Current.Match;
        var others = playerObjects.Where((s, i) => match == null || match.Seats[i].Playing).ToList();
        GameFinishWindow?.GetComponent<GameFinishWindowController>()
            ?.showWindow(playersFinished, others, firstPlacePrize, secondPlacePrize);
        board?.Unhighlight();
        AdServices.Of(App).Ads.loadAd(AdLocation.GameFinishWindow);
    }

    /// <summary>The leave buttons: during play after finishing it opens the finish window instead.</summary>
    public void LeaveGame(bool finishWindow)
    {
        if (iFinished && !finishWindow)
        {
            ShowGameFinishWindow();
            return;
        }
        // The ad is on the persistent layer: it stays up over the screen the player goes back to.
        AdServices.Of(App).Ads.loadAd(AdLocation.GameOver);
        App.Preferences.Set(DeviceOptions.GamesPlayed, App.Preferences.Get(DeviceOptions.GamesPlayed) + 1);
        var screens = App.Screens;
        if (screens.IsRegistered("MenuScene"))
            screens.Load("MenuScene");
        else if (screens.IsRegistered("Main_Menu_local"))
            screens.Load("Main_Menu_local");
        else
            App.Quit();
        if (Room is { } room)
        {
            room.BackgroundTimeout = BuildSettings.photonDisconnectTimeoutLong;
            var log = App.Log;
            room.LeaveRoomAsync().DeliverOrFault(App, () => { }, e => log.Warn("Leaving the room failed: " + e.Message));
        }

        TableSession.Current.RoomOwner = false;
        if (ActiveSession.Current.Manager != null)
            ActiveSession.Current.Manager.RoomOwner = false;
        TableSession.Current.Reset();
    }

    public void TIPButton() => TIPObject?.SetActive(!(TIPObject?.ActiveSelf ?? true));
}
