using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Table;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Lobby;

/// <summary>
/// The waiting screen: the own seat, up to three opponent seats that fill as players or computer
/// players arrive, and for a private room its code and start button. It also counts the seats and
/// tells the rooms (<see cref="ITableRooms"/>) when the table may start.
/// </summary>
public sealed class WaitingRoom : Component, IWaitingRoomView
{
    public const string FetchingText = "Fetching...";

    private WaitingRoomParts? _parts;

    /// <summary>Gives the room the screen it drives; until then it only counts the seats.</summary>
    public void Bind(WaitingRoomParts parts) => _parts = parts;

    private IReadOnlyList<Node> Searching => _parts?.OpponentSearching ?? [];
    private IReadOnlyList<Node> SeatFrames => _parts?.OpponentSeatFrames ?? [];
    private IReadOnlyList<Node> Seats => _parts?.OpponentSeats ?? [];
    private IReadOnlyList<Image> Pictures => _parts?.OpponentPictures ?? [];
    private IReadOnlyList<Node> Invites => _parts?.InviteButtons ?? [];
    private IReadOnlyList<Text> Names => _parts?.OpponentNames ?? [];

    protected override void Awake() => App.SetSingle<IWaitingRoomView>(this);

    protected override void OnDestroy() => App.ClearSingle<IWaitingRoomView>(this);

    public void HideBackButton() => _parts?.CancelSearchButton.SetActive(false);

    private static bool CreatingPrivate => TableChoice.Current is { Type: MyGameType.Private, JoinedByCode: false };

    public void Reset()
    {
        if (ITableRooms.Of(App)?.RoomClient is { } rooms)
        {
            rooms.BackgroundTimeout = CreatingPrivate ? BuildSettings.RoomBackgroundTimeoutLong
                : BuildSettings.RoomBackgroundTimeout;
        }

        TableSession.Current.RequiredPlayers = TableChoice.Current.Type == MyGameType.TwoPlayer || !BuildSettings.IsFourPlayerModeEnabled ? 2 : 4;
        if (_parts is not { } parts)
            return;
        SetPrivateStartPressable(false);
        parts.StartPrivateButton.Node.SetActive(TableChoice.Current.Type == MyGameType.Private);
        parts.RoomCode.SetActive(false);
        if (CreatingPrivate)
        {
            parts.RoomCode.SetActive(true);
            parts.RoomCodeText.Content = FetchingText;
        }

        parts.LeaveRoomButton.SetActive(false);
        parts.JoinFailedWindow.SetActive(false);
        parts.CancelSearchButton.SetActive(TableChoice.Current.Type != MyGameType.Private);
        for (var i = 0; i < Invites.Count; i++)
            Invites[i].SetActive(CreatingPrivate);
        foreach (var seat in Seats)
            seat.SetActive(false);
        foreach (var name in Names)
            name.Content = "";
        parts.Title.SetActive(true);
        for (var i = 0; i < Searching.Count; i++)
            Searching[i].SetActive(i == 0 || TableSession.Current.RequiredPlayers > 2);
        if (!BuildSettings.IsFourPlayerModeEnabled)
        {
            for (var i = 1; i < 3 && i < Invites.Count; i++)
                Invites[i].SetActive(false);
        }

        for (var i = 0; i < SeatFrames.Count; i++)
            SeatFrames[i].SetActive(i == 0 || TableSession.Current.RequiredPlayers > 2);
        parts.Canvas.SetActive(true);
    }

    public void UpdateCancelButton() =>
        _parts?.LeaveRoomButton.SetActive(TableChoice.Current.Type == MyGameType.Private);

    public void ShowRoomCode(string id)
    {
        TableChoice.Current.PrivateRoomCode = id;
        if (_parts != null)
            _parts.RoomCodeText.Content = id;
    }

    public void SetPrivateStartPressable(bool pressable)
    {
        if (_parts?.StartPrivateButton is not { } start)
            return;
        start.Interactable = pressable;
        // Faded while it cannot be pressed, so the player sees it waits for somebody.
        start.Node.Alpha = pressable ? 1f : 0.45f;
    }

    public void PlayerJoined(int index, string id)
    {
        TableSession.Current.PlayersInRoom++;
        if (!TableSession.Current.OpponentIds.Contains(id) || index >= Seats.Count)
            return;
        _parts?.PlayerJoinedSound.Play();
        if (index < Invites.Count)
            Invites[index].SetActive(false);
        Seats[index].SetActive(true);
        if (index < Searching.Count)
            Searching[index].SetActive(false);
        if (index < TableSession.Current.OpponentAvatars.Count && TableSession.Current.OpponentAvatars[index] is { } picture)
            Pictures[index].Texture = picture;
        if (index < Names.Count)
            Names[index].Content = index < TableSession.Current.OpponentNames.Count
                ? TableSession.Current.OpponentNames[index] : "";
        if (TableSession.Current.PlayersInRoom >= TableSession.Current.RequiredPlayers)
        {
            // Every seat is taken: the match is about to start, nobody is being looked for and there is no way back.
            _parts?.Title.SetActive(false);
            HideBackButton();
        }

        if (ITableRooms.Of(App) is not { } session || session.RoomClient is not { IsMasterClient: true })
            return;
        if (TableSession.Current.PlayersInRoom < TableSession.Current.RequiredPlayers)
            session.WaitForNewPlayer();
        else
            session.StartGame();
    }

    public void PlayerDisconnected(int index)
    {
        _parts?.PlayerLeftSound.Play();
        TableSession.Current.PlayersInRoom--;
        TableSession.Current.OpponentIds[index] = "";
        TableSession.Current.OpponentNames[index] = "";
        TableSession.Current.OpponentAvatars[index] = null;
        if (CreatingPrivate && index < Invites.Count)
            Invites[index].SetActive(true);
        if (index < Seats.Count)
            Seats[index].SetActive(false);
        if (index < Names.Count)
            Names[index].Content = "";
        if (index < Searching.Count)
            Searching[index].SetActive(true);
    }

    public void ShowJoinFailed(string reason)
    {
        App.Log.Info("Join failed: " + reason);
        if (_parts is not { } parts)
            return;
        parts.JoinFailedText.Content = "The room is not available any more.";
        parts.JoinFailedWindow.SetActive(true);
    }

    public void ShowNotEnoughCoins()
    {
        App.Log.Info("Join refused: not enough coins for the fee");
        _parts?.Canvas.SetActive(false);
        DialogLayer.ShowNotEnoughCoins();
    }

    public void CloseJoinFailed()
    {
        _parts?.JoinFailedWindow.SetActive(false);
        _parts?.Canvas.SetActive(false);
    }

    public void StartGamePrivate() => ITableRooms.Of(App)?.StartGame();

    public void CancelWaitingForPlayer()
    {
        ITableRooms.Of(App)?.LeaveRoom();
        _parts?.Canvas.SetActive(false);
    }

    /// <summary>
    /// Cancels a random search: a player with others at the table leaves it at once; one alone in the room
    /// three seconds later, unless the table has filled meanwhile.
    /// </summary>
    public void CancelMatching()
    {
        _parts?.CancelSearchButton.SetActive(false);
        if (ITableRooms.Of(App) is { RoomClient: { Members.Count: > 1 } })
        {
            LeaveSearch();
            return;
        }

        Invoke("cancelMatching", 3, () =>
        {
            if (ITableRooms.Of(App) is not { RoomClient: { } rooms })
                return;
            var required = TableSession.Current.RequiredPlayers;
            if (rooms.Members.Count >= required || TableSession.Current.PlayersInRoom >= required)
                return;
            LeaveSearch();
        });
    }

    /// <summary>Leaves the room of a random search and shows the menu under the waiting screen again.</summary>
    private void LeaveSearch()
    {
        if (ITableRooms.Of(App) is not { RoomClient: { } rooms } session)
            return;
        session.LeaveRoom();
        _parts?.Canvas.SetActive(false);
        rooms.BackgroundTimeout = BuildSettings.RoomBackgroundTimeoutLong;
    }

    /// <summary>The line under the room code that COPY puts on the clipboard: where the code is typed in.</summary>
    public const string JoinByCodeHint = "In Korvella, choose PRIVATE ROOM, then JOIN WITH A CODE.";

    /// <summary>
    /// COPY: puts the invitation with the room code and the way to join by it on the clipboard, for the player to
    /// paste anywhere.
    /// </summary>
    public void ShareCode()
    {
        var code = _parts?.RoomCodeText.Content ?? "";
        App.SetClipboard(BuildSettings.SharePrivateLinkMessage + " " + code + "\n\n"
                         + JoinByCodeHint);
    }
}
