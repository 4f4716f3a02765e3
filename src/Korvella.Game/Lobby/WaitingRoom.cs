using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Online;
using Korvella.Game.Table;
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

    public SoundSource? playerJoin;
    public SoundSource? playerLeft;
    public Node? FailedToJoinRoomWindow;
    public Text? FailedToJoinRoomText;
    public Node? CancelButton;
    public Button? startButtonPrivate;
    public Node? RoomIDObject;
    public Text? RoomIDText;
    public Node[] OppoProgressBar = [];

    /// <summary>The frame of each opponent seat; a two-player table shows only the first.</summary>
    public Node[] OppoSeatFrames = [];
    public Node[] OppoAvatar = [];
    public Image[] OppoAvatarImage = [];
    public Node[] InviteToJoinButtons = [];
    public Node? cancelGameButton;
    public Node? matchPlayersCanvas;
    public bool GameSceneLoaded;

    protected override void Awake() => App.SetSingle<IWaitingRoomView>(this);

    protected override void OnDestroy() => App.ClearSingle<IWaitingRoomView>(this);

    public void HideBackButton() => cancelGameButton?.SetActive(false);

    private static bool CreatingPrivate => TableChoice.Current is { Type: MyGameType.Private, JoinedByCode: false };

    public void reset()
    {
        SetPrivateStartPressable(false);
        startButtonPrivate?.Node.SetActive(TableChoice.Current.Type == MyGameType.Private);
        if (ITableRooms.Of(App)?.RoomClient is { } rooms)
        {
            rooms.BackgroundTimeout = CreatingPrivate ? BuildSettings.photonDisconnectTimeoutLong
                : BuildSettings.photonDisconnectTimeout;
        }

        GameSceneLoaded = false;
        TableSession.Current.RequiredPlayers = TableChoice.Current.Type == MyGameType.TwoPlayer || !BuildSettings.isFourPlayerModeEnabled ? 2 : 4;
        RoomIDObject?.SetActive(false);
        if (CreatingPrivate)
        {
            RoomIDObject?.SetActive(true);
            if (RoomIDText != null)
                RoomIDText.Content = FetchingText;
        }

        CancelButton?.SetActive(false);
        FailedToJoinRoomWindow?.SetActive(false);
        cancelGameButton?.SetActive(TableChoice.Current.Type != MyGameType.Private);
        for (var i = 0; i < InviteToJoinButtons.Length; i++)
            InviteToJoinButtons[i].SetActive(CreatingPrivate);
        foreach (var seat in OppoAvatar)
            seat.SetActive(false);
        for (var i = 0; i < OppoProgressBar.Length; i++)
            OppoProgressBar[i].SetActive(i == 0 || TableSession.Current.RequiredPlayers > 2);
        if (!BuildSettings.isFourPlayerModeEnabled)
        {
            for (var i = 1; i < 3 && i < InviteToJoinButtons.Length; i++)
                InviteToJoinButtons[i].SetActive(false);
        }

        for (var i = 0; i < OppoSeatFrames.Length; i++)
            OppoSeatFrames[i].SetActive(i == 0 || TableSession.Current.RequiredPlayers > 2);
        matchPlayersCanvas?.SetActive(true);
    }

    public void UpdateCancelButton() => CancelButton?.SetActive(TableChoice.Current.Type == MyGameType.Private);

    public void ShowRoomCode(string id)
    {
        TableChoice.Current.PrivateRoomCode = id;
        if (RoomIDText != null)
            RoomIDText.Content = id;
    }

    public void SetPrivateStartPressable(bool pressable)
    {
        if (startButtonPrivate == null)
            return;
        startButtonPrivate.Interactable = pressable;
        // Faded while it cannot be pressed, so the player sees it waits for somebody.
        startButtonPrivate.Node.Alpha = pressable ? 1f : 0.45f;
    }

    public void PlayerJoined(int index, string id)
    {
        TableSession.Current.PlayersInRoom++;
        if (!TableSession.Current.OpponentIds.Contains(id) || index >= OppoAvatar.Length)
            return;
        playerJoin?.Play();
        if (index < InviteToJoinButtons.Length)
            InviteToJoinButtons[index].SetActive(false);
        OppoAvatar[index].SetActive(true);
        if (index < OppoProgressBar.Length)
            OppoProgressBar[index].SetActive(false);
        if (index < TableSession.Current.OpponentAvatars.Count && TableSession.Current.OpponentAvatars[index] is { } picture)
            OppoAvatarImage[index].Texture = picture;
        if (ITableRooms.Of(App) is not { } session || session.RoomClient is not { IsMasterClient: true })
            return;
        if (TableSession.Current.PlayersInRoom < TableSession.Current.RequiredPlayers)
            session.WaitForNewPlayer();
        else
            session.StartGame();
    }

    public void PlayerDisconnected(int index)
    {
        playerLeft?.Play();
        TableSession.Current.PlayersInRoom--;
        TableSession.Current.OpponentIds[index] = "";
        TableSession.Current.OpponentNames[index] = "";
        TableSession.Current.OpponentAvatars[index] = null;
        if (CreatingPrivate && index < InviteToJoinButtons.Length)
            InviteToJoinButtons[index].SetActive(true);
        if (index < OppoAvatar.Length)
            OppoAvatar[index].SetActive(false);
        if (index < OppoProgressBar.Length)
            OppoProgressBar[index].SetActive(true);
    }

    public void ShowJoinFailed(string reason)
    {
        App.Log.Info("Join failed: " + reason);
        if (FailedToJoinRoomText != null)
            FailedToJoinRoomText.Content = "The room is not available any more.";
        FailedToJoinRoomWindow?.SetActive(true);
    }

    public void CloseJoinFailed()
    {
        FailedToJoinRoomWindow?.SetActive(false);
        matchPlayersCanvas?.SetActive(false);
    }

    public void StartGamePrivate() => ITableRooms.Of(App)?.StartGame();

    public void CancelWaitingForPlayer()
    {
        ITableRooms.Of(App)?.LeaveRoom();
        matchPlayersCanvas?.SetActive(false);
    }

    /// <summary>Cancels a random search three seconds later, unless somebody has joined meanwhile.</summary>
    public void cancelMatching()
    {
        cancelGameButton?.SetActive(false);
        Invoke("cancelMatching", 3, () =>
        {
            if (ITableRooms.Of(App) is not { RoomClient: { } rooms } session)
                return;
            if (rooms.Members.Count > 1)
                return;
            session.LeaveRoom();
            matchPlayersCanvas?.SetActive(false);
            rooms.BackgroundTimeout = BuildSettings.photonDisconnectTimeoutLong;
        });
    }

    /// <summary>Copies the invitation text with the room code for the player to paste anywhere.</summary>
    public void ShareCode()
    {
        var code = RoomIDText?.Content ?? "";
        App.SetClipboard(BuildSettings.SharePrivateLinkMessage + " " + code + "\n\n" + BuildSettings.SharePrivateLinkMessage2
                         + " https://play.google.com/store/apps/details?id=" + BuildSettings.AndroidPackageName);
    }
}
