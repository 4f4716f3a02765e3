using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Table;
using Korvella.Platform.Chat;
using Korvella.Platform.Net;
using Korvella.Platform.Rooms;

namespace Korvella.Game.Online;

public sealed partial class OnlineSession
{
    /// <summary>Only clients with the same game version meet.</summary>
    public const string GameVersion = "1.4";

    private const string MenuWait = "WaitForLobbyThenMenu";

    private IRealtimeRoomService? _rooms;
    private bool _reachedMaster;
    private bool _closing;

    /// <summary>The room of the current stay, for a rejoin after a drop.</summary>
    private string? _roomName;

    /// <summary>A room to go back to once the window is restored (it dropped while minimised).</summary>
    private string? _rejoinWhenRestored;
    private bool _rejoining;

    /// <summary>The realtime room client once the token has arrived; null before.</summary>
    public IRealtimeRoomService? RoomClient => _rooms;

    /// <summary>Asks the backend for the realtime token, then connects and reads the own profile.</summary>
    public void RequestRealtimeToken()
    {
        _backend.GetRealtimeTokenAsync(BuildSettings.RealtimeAppId.Trim()).Deliver(App, token =>
        {
            authToken = token;
            ConnectRealtime();
            getPlayerDataRequest();
            connectToChat();
        }, error => Warn("Realtime token request failed: " + error));
    }

    private void ConnectRealtime()
    {
        if (_rooms == null)
        {
            _rooms = _clients.Rooms();
            _rooms.ConnectedToMaster += OnConnectedToMaster;
            _rooms.JoinedLobby += () => isInLobby = true;
            _rooms.LeftLobby += () => isInMaster = isInLobby = false;
            _rooms.Disconnected += OnDisconnected;
            _rooms.JoinedRoom += OnJoinedRoom;
            _rooms.LeftRoom += OnLeftRoom;
            _rooms.PlayerJoined += OnPlayerEnteredRoom;
            _rooms.PlayerLeft += OnPlayerLeftRoom;
            _rooms.MasterClientSwitched += OnMasterClientSwitched;
            _rooms.EventReceived += OnEvent;
            _rooms.BackgroundTimeout = BuildSettings.photonDisconnectTimeoutLong;
        }

        var auth = new Dictionary<string, string> { ["username"] = AccountId, ["Token"] = authToken };
        var rooms = _rooms;
        rooms.ConnectAsync(AccountId, auth).DeliverOrFault(App, () =>
        {
            rooms.SetNicknameAsync(AccountId).DeliverOrFault(App, () => { },
                e => Warn("Setting the nickname failed: " + e.Message));
            if (rooms.IsInMaster && !isInMaster)
                OnConnectedToMaster();
        }, e => Warn("Connecting to the room service failed: " + e.Message));
    }

    private void OnConnectedToMaster()
    {
        if (_rooms == null)
            return;
        isInMaster = true;
        _reachedMaster = true;
        _rooms.JoinLobbyAsync().DeliverOrFault(App, () => isInLobby = true,
            e => Warn("Joining the lobby failed: " + e.Message));
        App.FindLive<IInvitationView>()?.BackOnMaster();
    }

    /// <summary>
    /// Any lost connection ends the session and goes back to the login screen, which logs in again with the
    /// stored kind. A connection that never reached the master server shows the connection-lost dialog
    /// instead: logging in again at once would only fail the same way, over and over.
    /// </summary>
    private void OnDisconnected(ConnectionEnd end)
    {
        isInMaster = isInLobby = false;
        if (_closing || IsDestroyed)
            return;
        Warn("Disconnected from the room service: " + end);
        // The built-in server may have gone with the window that hosted it: the next login waits for the
        // search, which starts the server here when no other window answers.
        if (end.ServerWentAway
            && App.FindSingle<OnlineServer>() is { IsEmbedded: true } server && server.FindAgain())
            App.SetSingle<OnlineClients>(null);
        if (!_reachedMaster)
        {
            ConnectionLostController.Current?.showDialog();
            return;
        }

        // Mid-match the room keeps the seat for a while: going back to it beats logging in again. The
        // server refuses when it keeps no seat (its grace is 0 or over), and then the login splash follows.
        // A rejoin that fails says so itself.
        if (_rejoining)
            return;
        if (TableSession.Current.Match is { IsOver: false } && !TableSession.Current.Offline && _roomName is { } room)
        {
            if (end.TimedOutInBackground && App.Backend.IsMinimised)
                _rejoinWhenRestored = room;
            else
                Rejoin(room);
            return;
        }

        switchUser();
    }

    /// <summary>Connects again with a fresh token and takes back the seat in <paramref name="room"/>.</summary>
    private void Rejoin(string room)
    {
        var rooms = _rooms;
        if (rooms == null)
            return;
        _rejoining = true;
        Log("Connection lost mid-match; rejoining room " + room);
        void GiveUp(string why)
        {
            _rejoining = false;
            Warn("Rejoining the room failed: " + why);
            switchUser();
        }

        _backend.GetRealtimeTokenAsync(BuildSettings.RealtimeAppId.Trim()).Deliver(App, token =>
        {
            authToken = token;
            var auth = new Dictionary<string, string> { ["username"] = AccountId, ["Token"] = authToken };
            rooms.ConnectAsync(AccountId, auth).DeliverOrFault(App, () =>
                rooms.JoinRoomAsync(room).DeliverOrFault(App, () =>
                {
                    _rejoining = false;
                    Log("Back in room " + room);
                }, e => GiveUp(e.Message)), e => GiveUp(e.Message));
        }, error => GiveUp(error.Message));
    }

    /// <summary>Polls until this device is on the master server and in the lobby, then opens the menu.</summary>
    private void WaitForLobbyThenMenu()
    {
        CancelInvoke(MenuWait);
        InvokeRepeating(MenuWait, 0, 0.1, () =>
        {
            if (!isInMaster || !isInLobby)
                return;
            CancelInvoke(MenuWait);
            App.Screens.Load(LoginScreens.MenuScene);
        });
    }

    private bool _minimised;

    private void ServiceConnections()
    {
        _chat?.Service();
        // A minimised window is a paused app: the room service keeps the connection for the background
        // time-out only (short during a search or a match), then drops it.
        var minimised = App.Backend.IsMinimised;
        if (!minimised && _rejoinWhenRestored is { } room)
        {
            _rejoinWhenRestored = null;
            Rejoin(room);
        }

        if (minimised == _minimised || _rooms == null)
            return;
        _minimised = minimised;
        _rooms.SetPaused(minimised);
    }

    private void CloseConnections()
    {
        _closing = true;
        if (_rooms is { } rooms)
            _ = rooms.DisconnectAsync().ContinueWith(_ => { }, TaskScheduler.Default);
        if (_chat is { } chat)
            _ = chat.DisconnectAsync().ContinueWith(_ => { }, TaskScheduler.Default);
    }

    /// <summary>The session's custom events: the start events, the computer-seat start, the ready count.</summary>
    private void OnEvent(RoomEvent e)
    {
        var rooms = _rooms!;
        var fromMaster = e.SenderNumber == rooms.MasterMemberNumber;
        switch (e.Code)
        {
            case (byte)Rules.SessionEventCode.BeginPrivateGame or (byte)Rules.SessionEventCode.StartGame when fromMaster:
                LoadGameScene();
                break;
            case (byte)Rules.SessionEventCode.StartWithBots when fromMaster && e.SenderNumber != rooms.LocalMemberNumber:
                LoadBots();
                break;
            case (byte)Rules.SessionEventCode.ReadyToPlay when e.Content.TryGetInteger(out _):
                TableSession.Current.ReadyPlayers++;
                break;
        }
    }
}
