/*
 * Turns the players known to the session into the match's seats and draws them on this device's
 * board. SetUpSeats runs from Start, or later from TakeSeatsFrom when the device returns to a
 * running match. It fills _seats, creates the match state and places each seat; on a fresh start
 * WaitForPlayers then polls until enough players are ready and shows the first turn. Two
 * numberings run side by side: the seat index, which events carry between devices, and the board
 * position, which depends on where the local player sits.
 */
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
    protected override void Start()
    {
        // Back after a restart: the room's state seats the players when it comes (TakeSeatsFrom).
        if (!TableSession.Current.Returning)
            SetUpSeats();
    }

    /// <summary>
    /// Turns the room's players into seats in the shared order and places them on this device's board. A
    /// seat taken back after a restart (<paramref name="resumed"/>) paid and counted its match already.
    /// </summary>
    private void SetUpSeats(bool resumed = false)
    {
        var log = App.Log;
        AnalyticsContainer.Of(App).EnteredMainScreen("Enetred");
        // SetPlayerDisconnected takes one off this number for each seat that leaves, so it has to
        // be set before the absent seats are reported below.
        _requiredToStart = TableChoice.Current.Type == MyGameType.Private ? 2 : TableSession.Current.RequiredPlayers;
        if (TableSession.Current.Offline)
            OfflineTable.FillComputerSeats(TableSession.Current, App.Random, _parts?.BotAvatars);

        if (!resumed)
            SendEvent((byte)SessionEventCode.ReadyToPlay, 0);
        PaintSeatColours(App.Random.Next(0, 4));

        var profile = PlayerProfile.Current.Data;
        // The server's referee takes the fee; the header shows it taken at once, and the balance is read
        // back from the server when the match ends.
        if (Stake > 0 && !resumed)
            profile.SetLocal(ProfileRecord.CoinsKey, ProfileRecord.Number(profile.GetCoins() - Stake));
        if (!resumed)
        {
            // A negative stored count is taken as zero, so the first match counted gives 1.
            profile.UpdateUserData(new Dictionary<string, string>
            {
                [ProfileRecord.GamesPlayedKey] = ProfileRecord.Number(Math.Max(0, profile.GetPlayedGamesCount()) + 1),
            });
        }

        MyId = ActiveSession.Current.Manager?.AccountId ?? OfflineTable.LocalPlayerId;
        // The local player goes in front, which shifts names and avatars by one against
        // OpponentIds: opponent slot 1 has its name at index 2. Running this again on the same
        // lists would insert the player twice.
        TableSession.Current.OpponentAvatars.Insert(0, PlayerProfile.Current.Avatar);
        TableSession.Current.OpponentNames.Insert(0, PlayerProfile.Current.Name ?? BuildSettings.OfflineModePlayer1Name);
        var avatars = TableSession.Current.OpponentAvatars;
        var names = TableSession.Current.OpponentNames;

        // Names and avatars stay aligned with their opponent slot even when a slot before them is empty.
        var seats = new List<PlayerObject> { new(names[0], MyId, avatars[0]) };
        for (var slot = 0; slot < TableSession.Current.OpponentIds.Count && seats.Count < 4; slot++)
        {
            var id = TableSession.Current.OpponentIds[slot];
            if (string.IsNullOrEmpty(id))
                continue;
            // A slot without a name entry shows its id; one without an avatar entry gets null, and
            // PlaceSeat then leaves the panel's picture alone.
            seats.Add(new PlayerObject(slot + 1 < names.Count ? names[slot + 1] : id, id,
                slot + 1 < avatars.Count ? avatars[slot + 1] : null));
        }

        _seats.Clear();
        // The local player stands first in seats, so that list differs between devices. Sorting by
        // id gives the shared order that seat indexes in events, such as the one SendFinishTurn
        // sends, rely on.
        _seats.AddRange(SeatOrder.Sort(seats.Select(s => s.Id)).Select(id => seats.First(s => s.Id == id)));
        foreach (var seat in _seats)
            log.Info("Seat id: " + seat.Id);
        // The state's corners follow this board's layout, so pawns meet on the cells the board shows.
        var match = TableSession.Current.Match = MatchState.Start(TableChoice.Current.Mode, [.. _seats.Select(p => p.Id)], TableSession.Current.FirstSeat,
            TableSession.Current.BotDiceValues, TableSession.Current.BotDelays, SecondPlayerOnDiagonal);
        if (Board != null)
            Board.Match = match;
        for (var i = 0; i < _seats.Count; i++)
            _seats[i].TakeSeat(i, match);

        var count = _seats.Count;
        MyIndex = Math.Max(0, _seats.FindIndex(p => p.Id == MyId));
        TableSession.Current.MySeat = MyIndex;
        // Indexed by seat, each entry being that seat's board position; positions that no seat
        // received are hidden.
        var slots = SeatOrder.Slots(count, MyIndex, SecondPlayerOnDiagonal);
        for (var position = 0; position < 4; position++)
        {
            if (Array.IndexOf(slots, position) < 0)
                HidePosition(position);
        }

        for (var j = 0; j < count; j++)
        {
            // Starts at the local seat and wraps round: with four seats and MyIndex 2 the order is
            // 2, 3, 0, 1.
            var s = (MyIndex + j) % count;
            PlaceSeat(_seats[s], s, slots[s]);
        }

        MatchModel.Current.Seats = _seats;

        ShowPrizes(count, Stake);

        foreach (var seat in _seats)
            seat.HomeLockObjects?.SetActive(MatchModel.Current.HomeLocked);

        // Computer seats count as ready at once, on top of the players already counted.
        TableSession.Current.ReadyPlayers += _seats.Count(p => p.IsBot);
        if (!TableSession.Current.Offline && Room is { InRoom: true } room)
        {
            // Member nicknames are matched exactly against seat ids. A human seat with no member
            // in the room is handled as departed here, without waiting for a player-left callback.
            var present = room.Members.Select(m => m.Nickname).ToHashSet(StringComparer.Ordinal);
            for (var i = 0; i < _seats.Count; i++)
            {
                var seat = _seats[i];
                if (seat.IsBot || i == MyIndex || present.Contains(seat.Id))
                    continue;
                TableSession.Current.ReadyPlayers++;
                log.Info("Ready players: " + TableSession.Current.ReadyPlayers);
                SetPlayerDisconnected(i);
            }
        }

        // Resume does the finish check, sets AllPlayersReady and shows the turn itself, from the
        // server's state.
        if (resumed)
            return;
        CheckPlayersIfShouldFinishGame();
        // The name is the key by which WaitForPlayers and Resume cancel the polling.
        InvokeRepeating("WaitForPlayers", 0.1, 0.1, WaitForPlayers);
    }

    private void WaitForPlayers()
    {
        App.Log.Debug("Waiting for players " + TableSession.Current.ReadyPlayers + " - " + _requiredToStart);
        if (TableSession.Current.ReadyPlayers < _requiredToStart)
            return;
        CancelInvoke("WaitForPlayers");
        // Play has already begun, so the first turn must not be shown again.
        if (AllPlayersReady)
            return;
        // Set before the computer seats play, because ShowOutcome does not show a passed turn
        // while this is false.
        AllPlayersReady = true;
        SetTurn();
        // A computer seat that starts plays in the match now, on every device from the same board.
        PlayComputerSeats();
    }

    /// <summary>
    /// The same value picks the colours and the board picture's rotation, so both must change
    /// together. Colours are stored by board position, not by seat index.
    /// </summary>
    private void PaintSeatColours(int a)
    {
        ColourTurn = a;
        PositionColours = BoardColourTable.Colours(a).Select(ToColor).ToArray();
        if (_parts != null)
            _parts.BoardPicture.Rotation = BoardColourTable.RotationDegrees(a);
        for (var position = 0; position < 4; position++)
        {
            var colour = PositionColours[position];
            if (position >= SeatViews.Count)
                continue;
            var view = SeatViews[position];
            view.DiePlate.Tint = colour;
            foreach (var image in view.PawnBodies)
                _parts!.TintPawn(image, colour);
        }
    }

    /// <summary>
    /// Any value other than the three named gives Blue; nothing throws.
    /// </summary>
    public static Color ToColor(SeatColour colour) => colour switch
    {
        SeatColour.Yellow => Yellow,
        SeatColour.Green => Green,
        SeatColour.Red => Red,
        _ => Blue,
    };

    private void HidePosition(int position)
    {
        if (position < SeatViews.Count)
            SeatViews[position].Hide();
    }

    private void PlaceSeat(PlayerObject seat, int seatIndex, int slot)
    {
        if (slot >= SeatViews.Count)
            return;
        var view = SeatViews[slot];
        seat.ShowAt(view);
        foreach (var pawn in seat.Pawns)
            pawn.GetComponent<PawnController>()?.SetPlayerIndex(seatIndex);
        if (slot != 0)
        {
            var button = view.AvatarButton;
            // Clearing first keeps one tap from opening the statistics twice if the seat is placed
            // again.
            button.RemoveAllListeners();
            var id = seat.Id;
            button.AddListener(() => ButtonClick(id));
        }

        view.Panel.SetActive(true);
        var panel = view.PanelController;
        if (panel?.Name != null)
            panel.Name.Content = seat.Name;
        if (panel?.Avatar != null && seat.Avatar != null)
            panel.Avatar.Texture = seat.Avatar;
    }
}
