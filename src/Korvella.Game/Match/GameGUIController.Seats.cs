/*
 * Turns the room's players into seats when the component starts, places them on this device's
 * board and waits until enough are ready to begin. SetUpSeats sorts the seats, starts the match
 * state from them, and only then maps seats to board positions, because the layout depends on the
 * local seat's index. It ends by starting a repeating check, WaitForPlayers, which compares the
 * ready count with requiredToStart and hands out the first turn. A seat index follows the shared
 * order; a position or slot is a place on this device's board.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

public sealed partial class GameGUIController
{
    protected override void Start() => SetUpSeats();

    /// <summary>
    /// Turns the room's players into seats in the shared order and places them on this device's board.
    /// </summary>
    private void SetUpSeats()
    {
        var gm = GameManager.Instance;
        var log = App.Log;
        GameServices.Of(App).Analytics.EnteredMainScreen("Enetred");
        requiredToStart = gm.type == MyGameType.Private ? 2 : gm.requiredPlayers;
        if (gm.offlineMode)
            OfflineTable.FillComputerSeats(gm, App.Random, botAvatars);

        SendEvent((byte)EnumPhoton.ReadyToPlay, 0);
        // The upper bound is exclusive, so the argument is 0 to 3. It is drawn on this device and
        // only affects how the board looks here.
        PaintSeatColours(App.Random.Next(0, 4));

        var profile = gm.myPlayerData;
        // The stake is taken at set-up, before any turn. A negative games count is treated as 0,
        // so a stored -1 becomes 1.
        profile.UpdateUserData(new Dictionary<string, string>
        {
            [MyPlayerData.CoinsKey] = MyPlayerData.Number(profile.GetCoins() - gm.payoutCoins),
            [MyPlayerData.GamesPlayedKey] = MyPlayerData.Number(Math.Max(0, profile.GetPlayedGamesCount()) + 1),
        });

        myId = gm.playfabManager?.PlayFabId ?? OfflineTable.LocalPlayerId;
        // The local player goes to the front of the avatar and name lists but not of opponentsIDs,
        // so an opponent's slot k matches entry k + 1 in those two lists.
        gm.opponentsAvatars.Insert(0, gm.avatarMy);
        gm.opponentsNames.Insert(0, gm.nameMy ?? StaticStrings.offlineModePlayer1Name);
        avatars = gm.opponentsAvatars;
        names = gm.opponentsNames;

        // Names and avatars stay aligned with their opponent slot even when a slot before them is empty.
        PlayersIDs = [myId];
        var seats = new List<PlayerObject> { new(names[0], myId, avatars[0]) };
        for (var slot = 0; slot < gm.opponentsIDs.Count && seats.Count < 4; slot++)
        {
            var id = gm.opponentsIDs[slot];
            if (string.IsNullOrEmpty(id))
                continue;
            PlayersIDs.Add(id);
            // With ids [empty, "b"], "b" sits in slot 1 and takes names[2]. A missing name falls
            // back to the id, a missing avatar to null.
            seats.Add(new PlayerObject(slot + 1 < names.Count ? names[slot + 1] : id, id,
                slot + 1 < avatars.Count ? avatars[slot + 1] : null));
        }

        playerObjects = SeatOrder.Sort(seats.Select(s => s.id)).Select(id => seats.First(s => s.id == id)).ToList();
        foreach (var seat in playerObjects)
            log.Info("Seat id: " + seat.id);
        // The state's corners follow this board's layout, so pawns meet on the cells the board shows.
        var match = gm.match = MatchState.Start(gm.mode, [.. playerObjects.Select(p => p.id)], gm.firstPlayerInGame,
            gm.botDiceValues, gm.botDelays, SecondPlayerOnDiagonal);
        if (board != null)
            board.Match = match;
        for (var i = 0; i < playerObjects.Count; i++)
            (playerObjects[i].seatIndex, playerObjects[i].match) = (i, match);

        var count = playerObjects.Count;
        myIndex = Math.Max(0, playerObjects.FindIndex(p => p.id == myId));
        gm.myPlayerIndex = myIndex;
        var slots = SeatOrder.Slots(count, myIndex, SecondPlayerOnDiagonal);
        // Positions that no seat maps to are hidden, as at a table with fewer than four players.
        for (var position = 0; position < 4; position++)
        {
            if (Array.IndexOf(slots, position) < 0)
                HidePosition(position);
        }

        // Starts at the local seat and wraps round: with four seats and myIndex 2 the order is 2,
        // 3, 0, 1. The slot is looked up by seat index, not by j.
        for (var j = 0; j < count; j++)
        {
            var s = (myIndex + j) % count;
            PlaceSeat(playerObjects[s], s, slots[s]);
        }

        gm.playerObjects = playerObjects;

        ShowPrizes(count, gm.payoutCoins);

        foreach (var seat in playerObjects)
            seat.homeLockObjects?.SetActive(gm.needToKillOpponentToEnterHome);

        // WaitForPlayers looks only at a count, so computer seats are added to it here.
        gm.readyPlayersCount += playerObjects.Count(p => p.isBot);
        if (!gm.offlineMode && Room is { InRoom: true } room)
        {
            // Room nicknames are compared with seat ids, so a seat whose id is not among them has
            // already left.
            var present = room.Members.Select(m => m.Nickname).ToHashSet(StringComparer.Ordinal);
            for (var i = 0; i < playerObjects.Count; i++)
            {
                var seat = playerObjects[i];
                if (seat.isBot || i == myIndex || present.Contains(seat.id))
                    continue;
                gm.readyPlayersCount++;
                log.Info("Ready players: " + gm.readyPlayersCount);
                // Until AllPlayersReady is set, this can move the turn past the absent seat but
                // does not start one.
                setPlayerDisconnected(i);
            }
        }

        CheckPlayersIfShouldFinishGame();
        InvokeRepeating("WaitForPlayers", 0.1, 0.1, WaitForPlayers);
    }

    /// <summary>
    /// Polled because both numbers can change while waiting: setPlayerDisconnected lowers
    /// requiredToStart.
    /// </summary>
    private void WaitForPlayers()
    {
        var gm = GameManager.Instance;
        App.Log.Debug("Waiting for players " + gm.readyPlayersCount + " - " + requiredToStart);
        if (gm.readyPlayersCount < requiredToStart)
            return;
        CancelInvoke("WaitForPlayers");
        // Keeps the first turn from being given twice.
        if (AllPlayersReady)
            return;
        AllPlayersReady = true;
        SetTurn();
    }

    /// <summary>
    /// Colours go by board position, not seat, and the board turns by the same number so that
    /// picture and pawns agree.
    /// </summary>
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
                // A supplied tintPawn replaces the plain tint.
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

    /// <summary>
    /// Pawns receive the seat index, which the match uses, while the view is chosen by slot. A slot
    /// without a view leaves the seat unplaced.
    /// </summary>
    private void PlaceSeat(PlayerObject seat, int seatIndex, int slot)
    {
        if (slot >= seatViews.Length)
            return;
        var view = seat.view = seatViews[slot];
        foreach (var pawn in seat.pawns)
            pawn.GetComponent<LudoPawnController>()?.setPlayerIndex(seatIndex);
        if (slot != 0)
        {
            var button = view.AvatarButton;
            // Clearing first leaves one handler per avatar, bound to this seat's id. Slot 0 gets
            // none.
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
