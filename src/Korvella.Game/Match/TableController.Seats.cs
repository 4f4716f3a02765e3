using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Game.Analytics;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

public sealed partial class TableController
{
    protected override void Start() => SetUpSeats();

    /// <summary>
    /// Turns the room's players into seats in the shared order and places them on this device's board.
    /// </summary>
    private void SetUpSeats()
    {
        var log = App.Log;
        AnalyticsContainer.Of(App).EnteredMainScreen("Enetred");
        requiredToStart = TableChoice.Current.Type == MyGameType.Private ? 2 : TableSession.Current.RequiredPlayers;
        if (TableSession.Current.Offline)
            OfflineTable.FillComputerSeats(TableSession.Current, App.Random, botAvatars);

        SendEvent((byte)SessionEventCode.ReadyToPlay, 0);
        PaintSeatColours(App.Random.Next(0, 4));

        var profile = PlayerProfile.Current.Data;
        profile.UpdateUserData(new Dictionary<string, string>
        {
            [ProfileRecord.CoinsKey] = ProfileRecord.Number(profile.GetCoins() - TableChoice.Current.Fee),
            [ProfileRecord.GamesPlayedKey] = ProfileRecord.Number(Math.Max(0, profile.GetPlayedGamesCount()) + 1),
        });

        myId = ActiveSession.Current.Manager?.AccountId ?? OfflineTable.LocalPlayerId;
        TableSession.Current.OpponentAvatars.Insert(0, PlayerProfile.Current.Avatar);
        TableSession.Current.OpponentNames.Insert(0, PlayerProfile.Current.Name ?? BuildSettings.offlineModePlayer1Name);
        avatars = TableSession.Current.OpponentAvatars;
        names = TableSession.Current.OpponentNames;

        // Names and avatars stay aligned with their opponent slot even when a slot before them is empty.
        PlayersIDs = [myId];
        var seats = new List<PlayerObject> { new(names[0], myId, avatars[0]) };
        for (var slot = 0; slot < TableSession.Current.OpponentIds.Count && seats.Count < 4; slot++)
        {
            var id = TableSession.Current.OpponentIds[slot];
            if (string.IsNullOrEmpty(id))
                continue;
            PlayersIDs.Add(id);
            seats.Add(new PlayerObject(slot + 1 < names.Count ? names[slot + 1] : id, id,
                slot + 1 < avatars.Count ? avatars[slot + 1] : null));
        }

        playerObjects = SeatOrder.Sort(seats.Select(s => s.id)).Select(id => seats.First(s => s.id == id)).ToList();
        foreach (var seat in playerObjects)
            log.Info("Seat id: " + seat.id);
        // The state's corners follow this board's layout, so pawns meet on the cells the board shows.
        var match = TableSession.Current.Match = MatchState.Start(TableChoice.Current.Mode, [.. playerObjects.Select(p => p.id)], TableSession.Current.FirstSeat,
            TableSession.Current.BotDiceValues, TableSession.Current.BotDelays, SecondPlayerOnDiagonal);
        if (board != null)
            board.Match = match;
        for (var i = 0; i < playerObjects.Count; i++)
            (playerObjects[i].seatIndex, playerObjects[i].match) = (i, match);

        var count = playerObjects.Count;
        myIndex = Math.Max(0, playerObjects.FindIndex(p => p.id == myId));
        TableSession.Current.MySeat = myIndex;
        var slots = SeatOrder.Slots(count, myIndex, SecondPlayerOnDiagonal);
        for (var position = 0; position < 4; position++)
        {
            if (Array.IndexOf(slots, position) < 0)
                HidePosition(position);
        }

        for (var j = 0; j < count; j++)
        {
            var s = (myIndex + j) % count;
            PlaceSeat(playerObjects[s], s, slots[s]);
        }

        MatchModel.Current.Seats = playerObjects;

        ShowPrizes(count, TableChoice.Current.Fee);

        foreach (var seat in playerObjects)
            seat.homeLockObjects?.SetActive(MatchModel.Current.HomeLocked);

        TableSession.Current.ReadyPlayers += playerObjects.Count(p => p.isBot);
        if (!TableSession.Current.Offline && Room is { InRoom: true } room)
        {
            var present = room.Members.Select(m => m.Nickname).ToHashSet(StringComparer.Ordinal);
            for (var i = 0; i < playerObjects.Count; i++)
            {
                var seat = playerObjects[i];
                if (seat.isBot || i == myIndex || present.Contains(seat.id))
                    continue;
                TableSession.Current.ReadyPlayers++;
                log.Info("Ready players: " + TableSession.Current.ReadyPlayers);
                setPlayerDisconnected(i);
            }
        }

        CheckPlayersIfShouldFinishGame();
        InvokeRepeating("WaitForPlayers", 0.1, 0.1, WaitForPlayers);
    }

    private void WaitForPlayers()
    {
        App.Log.Debug("Waiting for players " + TableSession.Current.ReadyPlayers + " - " + requiredToStart);
        if (TableSession.Current.ReadyPlayers < requiredToStart)
            return;
        CancelInvoke("WaitForPlayers");
        if (AllPlayersReady)
            return;
        AllPlayersReady = true;
        SetTurn();
    }

    private void PaintSeatColours(int a)
    {
        ColourTurn = a;
        PositionColours = BoardColourTable.Colours(a).Select(ToColor).ToArray();
        if (ludoBoard != null)
            ludoBoard.Rotation = BoardColourTable.RotationDegrees(a);
        for (var position = 0; position < 4; position++)
        {
            var colour = PositionColours[position];
            if (position >= seatViews.Length)
                continue;
            var view = seatViews[position];
            view.DiePlate.Tint = colour;
            foreach (var image in view.PawnBodies)
            {
                if (tintPawn != null)
                    tintPawn(image, colour);
                else
                    image.Tint = colour;
            }
        }
    }

    public Color ToColor(SeatColour colour) => colour switch
    {
        SeatColour.Yellow => colorYellow,
        SeatColour.Green => colorGreen,
        SeatColour.Red => colorRed,
        _ => colorBlue,
    };

    private void HidePosition(int position)
    {
        if (position < seatViews.Length)
            seatViews[position].Hide();
    }

    private void PlaceSeat(PlayerObject seat, int seatIndex, int slot)
    {
        if (slot >= seatViews.Length)
            return;
        var view = seat.view = seatViews[slot];
        foreach (var pawn in seat.pawns)
            pawn.GetComponent<PawnController>()?.setPlayerIndex(seatIndex);
        if (slot != 0)
        {
            var button = view.AvatarButton;
            button.RemoveAllListeners();
            var id = seat.id;
            button.AddListener(() => ButtonClick(id));
        }

        view.Panel.SetActive(true);
        var panel = view.PanelController;
        if (panel?.Name != null)
            panel.Name.Content = seat.name;
        if (panel?.Avatar != null && seat.avatar != null)
            panel.Avatar.Texture = seat.avatar;
    }
}
