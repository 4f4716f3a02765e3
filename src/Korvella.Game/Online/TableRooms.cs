using System.Globalization;
using System.Text;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Content;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Platform.Net;
using Korvella.Platform.Rooms;
using Korvella.Rules;

namespace Korvella.Game.Online;

/// <summary>
/// The realtime connection of the session and its rooms, from the lobby to the start of the match and
/// back after a drop. Lives on the session's node.
/// </summary>
public sealed partial class TableRooms : Component, ITableRooms
{
    /// <summary>Only clients with the same game version meet.</summary>
    public const string GameVersion = BuildSettings.GameVersion;

    private static readonly IRoomService NotInRoom = new NoRoom();

    private readonly OnlineClients _clients;
    private readonly ProfileStore _profiles;
    private readonly AccountService _accounts;
    private bool _isInMaster;
    private bool _isInLobby;

    internal TableRooms(OnlineClients clients, ProfileStore profiles, AccountService accounts)
    {
        _clients = clients;
        _profiles = profiles;
        _accounts = accounts;
    }

    public bool IsInMaster => _isInMaster;

    public bool IsInLobby => _isInLobby;

    public bool RoomOwner { get; set; }

    public IRoomService Room => (IRoomService?)RoomClient ?? NotInRoom;

    /// <summary>Set when a computer seat is added: the waiting screen's searching pictures stop.</summary>
    public static bool StopMatch
    {
        get => Korvella.Engine.App.RequireCurrent.Single<SearchFlags>().StopMatch;
        set => Korvella.Engine.App.RequireCurrent.Single<SearchFlags>().StopMatch = value;
    }

    private string AccountId => _accounts.AccountId;

    private void Log(string line) => App.Log.Info(line);

    private void Warn(string line) => App.Log.Warn(line);

    // ---- the connection: token, master server, lobby, drops and rejoins ----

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

    /// <summary>Connects to the room service with the account's realtime token, then joins the lobby.</summary>
    internal void Connect()
    {
        if (_rooms == null)
        {
            _rooms = _clients.Rooms();
            _rooms.ConnectedToMaster += OnConnectedToMaster;
            _rooms.JoinedLobby += () => _isInLobby = true;
            _rooms.LeftLobby += () => _isInMaster = _isInLobby = false;
            _rooms.Disconnected += OnDisconnected;
            _rooms.JoinedRoom += OnJoinedRoom;
            _rooms.LeftRoom += OnLeftRoom;
            _rooms.PlayerJoined += OnPlayerEnteredRoom;
            _rooms.PlayerLeft += OnPlayerLeftRoom;
            _rooms.MasterClientSwitched += OnMasterClientSwitched;
            _rooms.EventReceived += OnEvent;
            _rooms.BackgroundTimeout = BuildSettings.RoomBackgroundTimeoutLong;
        }

        var auth = new Dictionary<string, string> { ["username"] = AccountId, ["Token"] = _accounts.RealtimeToken };
        var rooms = _rooms;
        rooms.ConnectAsync(AccountId, auth).DeliverOrFault(App, () =>
        {
            rooms.SetNicknameAsync(AccountId).DeliverOrFault(App, () => { },
                e => Warn("Setting the nickname failed: " + e.Message));
            if (rooms.IsInMaster && !_isInMaster)
                OnConnectedToMaster();
        }, e => Warn("Connecting to the room service failed: " + e.Message));
    }

    private void OnConnectedToMaster()
    {
        if (_rooms == null)
            return;
        _isInMaster = true;
        _reachedMaster = true;
        _rooms.JoinLobbyAsync().DeliverOrFault(App, () => _isInLobby = true,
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
        _isInMaster = _isInLobby = false;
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
            ConnectionLostController.Current?.ShowDialog();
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

        _accounts.SwitchUser();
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
            _accounts.SwitchUser();
        }

        _accounts.RenewRealtimeToken(token =>
        {
            var auth = new Dictionary<string, string> { ["username"] = AccountId, ["Token"] = token };
            rooms.ConnectAsync(AccountId, auth).DeliverOrFault(App, () =>
                rooms.JoinRoomAsync(room).DeliverOrFault(App, () =>
                {
                    _rejoining = false;
                    Log("Back in room " + room);
                }, e => GiveUp(e.Message)), e => GiveUp(e.Message));
        }, error => GiveUp(error.Message));
    }

    /// <summary>Polls until this device is on the master server and in the lobby, then opens the menu.</summary>
    internal void WaitForLobbyThenMenu()
    {
        CancelInvoke(MenuWait);
        InvokeRepeating(MenuWait, 0, 0.1, () =>
        {
            if (!_isInMaster || !_isInLobby)
                return;
            CancelInvoke(MenuWait);
            App.Screens.Load(ScreenNames.MenuScene);
        });
    }

    private bool _minimised;

    /// <summary>The frame's work of the connection: the pause of a minimised window, a rejoin once it is restored.</summary>
    internal void Service()
    {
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

    /// <summary>Drops the room connection for good (the session ends).</summary>
    internal void Close()
    {
        _closing = true;
        if (_rooms is { } rooms)
            _ = rooms.DisconnectAsync().ContinueWith(_ => { }, TaskScheduler.Default);
    }

    /// <summary>The session's custom events: the start events, the computer-seat start, the ready count.</summary>
    private void OnEvent(RoomEvent e)
    {
        var rooms = _rooms!;
        if (e.SenderNumber == 0 && TakeRematchEvent(e))
            return;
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
            case (byte)Rules.SessionEventCode.TurnClock when e.SenderNumber == 0 && e.Content.TryGetText(out var clock):
                // Taken here rather than by the match screen, which may not be up yet when the first one comes.
                if (!TurnClock.Of(App).Take(clock))
                    Warn("The room's turn clock could not be read; it is ignored.");
                break;
        }
    }


    // ---- the rooms: random and private tables, seats, computer players, the start ----

    // Room property keys.
    public const string MatchingProperty = "m";
    public const string BotScriptProperty = "bt";
    public const string FirstPlayerProperty = "fp";
    public const string PrivateFeeProperty = "pc";

    /// <summary>Integer 1: the server draws the table's rolls (fair dice).</summary>
    public const string FairDiceProperty = "fd";

    /// <summary>The rules variant of a private room, chosen by its creator: every seat plays by it.</summary>
    public const string PrivateModeProperty = "md";

    private const string LobbyWait = "WaitForLobby";
    private const string BotTimer = "StartGameWithBots";
    private const string AddBotsStep = "AddBots";
    private const string StartStep = "startGameScene";
    private const int MaxCreateTries = 5;

    private bool _creating;
    private int _createTries;

    private IWaitingRoomView? Waiting => App.FindLive<IWaitingRoomView>();

    /// <summary>Looks for a random table with the chosen type, mode and fee; makes one when none is open.</summary>
    public void JoinRoomAndStartGame()
    {
        var key = MatchingKey.For(TableChoice.Current.Mode, TableChoice.Current.Type, TableChoice.Current.Fee);
        var expected = new Dictionary<string, EventContent> { [MatchingProperty] = EventContent.Of(key) };
        if (BuildSettings.FairDiceTables)
            expected[FairDiceProperty] = EventContent.Of(1);
        WhenInLobby(() => _rooms!.JoinRandomRoomAsync(expected).DeliverOrFault(App, () => { }, e =>
        {
            if (e is RoomServiceException { NoMatchFound: true })
                CreateRandomTable(key);
            else if (!RefusedForCoins(e))
                Warn("Joining a random table failed: " + e.Message);
        }));
    }

    /// <summary>
    /// A room refuses a player who cannot pay its fee (the server counts the coins): the waiting screen
    /// gives way to the coins notice and the balance is read anew, since the local one was out of date.
    /// </summary>
    private bool RefusedForCoins(Exception e)
    {
        if (e is not RoomServiceException { NotEnoughCoins: true })
            return false;
        Warn("The room refused the join: not enough coins for its fee");
        _profiles.RefreshBalance();
        Waiting?.ShowNotEnoughCoins();
        return true;
    }

    private void CreateRandomTable(string key)
    {
        var options = new RoomOptions
        {
            MaxPlayers = TableSession.Current.RequiredPlayers,
            CustomProperties = new Dictionary<string, EventContent>
            {
                [MatchingProperty] = EventContent.Of(key),
                [BotScriptProperty] = EventContent.Of(BotScript.Generate(App.Random, TableSession.Current.TurnSeconds)),
                [FirstPlayerProperty] = EventContent.Of(App.Random.Next(0, Math.Max(1, TableSession.Current.RequiredPlayers))),
            },
            LobbyProperties = [MatchingProperty],
        };
        if (BuildSettings.FairDiceTables)
        {
            // Lobby-visible, so that only devices that ask for fair dice find the table.
            options = options with
            {
                CustomProperties = new Dictionary<string, EventContent>(options.CustomProperties)
                    { [FairDiceProperty] = EventContent.Of(1) },
                LobbyProperties = [MatchingProperty, FairDiceProperty],
            };
        }

        WhenInLobby(() => CreateRoom(null, options));
    }

    /// <summary>Creates a private room under a new eight-digit code.</summary>
    public void CreatePrivateRoom()
    {
        TableChoice.Current.JoinedByCode = false;
        TableChoice.Current.PrivateRoomCode = "";
        var code = new StringBuilder(8);
        for (var i = 0; i < 8; i++)
            code.Append((char)('0' + App.Random.Next(0, 10)));
        // Not visible: never in a lobby's list nor a random join's target; the code, looked up or joined by
        // name, is the only way in. The fee is still a lobby property: it is what a lookup of the code shows.
        var options = new RoomOptions
        {
            MaxPlayers = 4,
            IsVisible = false,
            CustomProperties = new Dictionary<string, EventContent>
            {
                [PrivateFeeProperty] = EventContent.Of(TableChoice.Current.Fee),
                [PrivateModeProperty] = EventContent.Of((int)TableChoice.Current.Mode),
            },
            LobbyProperties = [PrivateFeeProperty],
        };
        if (BuildSettings.FairDiceTables)
        {
            options = options with
            {
                CustomProperties = new Dictionary<string, EventContent>(options.CustomProperties)
                    { [FairDiceProperty] = EventContent.Of(1) },
            };
        }

        CreateRoom(code.ToString(), options);
    }

    /// <summary>Joins a private room by its code (the join-by-code field and accepted invitations).</summary>
    public void JoinPrivateRoom(string code)
    {
        if (_rooms == null)
            return;
        TableChoice.Current.JoinedByCode = true;
        TableChoice.Current.PrivateRoomCode = code;
        _rooms.JoinRoomAsync(code).DeliverOrFault(App, () => { }, e =>
        {
            Warn("Joining room " + code + " failed: " + e.Message);
            if (RefusedForCoins(e))
                return;
            if (TableChoice.Current.Type != MyGameType.Private)
                JoinRoomAndStartGame();
            else
                Waiting?.ShowJoinFailed(e.Message);
        });
    }

    private void CreateRoom(string? name, RoomOptions options)
    {
        if (_rooms == null)
            return;
        _creating = true;
        _rooms.CreateRoomAsync(name, options).DeliverOrFault(App, () => _createTries = 0, e =>
        {
            _creating = false;
            Warn("Creating a room failed: " + e.Message);
            if (RefusedForCoins(e))
                return;
            // A taken code draws a new one; a service that keeps refusing ends the try.
            if (++_createTries < MaxCreateTries)
            {
                CreatePrivateRoom();
                return;
            }

            _createTries = 0;
            Waiting?.ShowJoinFailed(e.Message);
        });
    }

    private void WhenInLobby(Action action)
    {
        CancelInvoke(LobbyWait);
        InvokeRepeating(LobbyWait, 0, 0.05, () =>
        {
            if (!_isInLobby || !_isInMaster || _rooms is not { IsInMaster: true })
                return;
            CancelInvoke(LobbyWait);
            action();
        });
    }

    /// <summary>Leaves the current room (the waiting screen's cancel, the invitation's leave).</summary>
    public void LeaveRoom() =>
        _rooms?.LeaveRoomAsync().DeliverOrFault(App, () => { }, e => Warn("Leaving the room failed: " + e.Message));

    private void OnJoinedRoom(RoomInfo room)
    {
        // Back in the room of a running match: the match screen takes it from here, not the waiting room.
        if (_rejoining)
        {
            if (_returning)
                TakeTableProperties(room);
            return;
        }

        TurnClock.Of(App).Clear();
        if (_creating)
        {
            _creating = false;
            RoomOwner = true;
            TableSession.Current.RoomOwner = true;
            TableSession.Current.PlayersInRoom = 1;
            Waiting?.ShowRoomCode(room.Name);
        }

        TakeTableProperties(room);
        TableSession.Current.OpponentAvatar = null;
        TableSession.Current.PlayersInRoom = 1;
        Waiting?.UpdateCancelButton();
        var rooms = _rooms!;
        if (rooms.Members.Count == 1)
        {
            TableSession.Current.RoomOwner = true;
            WaitForNewPlayer();
        }
        else if (rooms.Members.Count >= TableSession.Current.RequiredPlayers)
        {
            CloseRoom();
        }

        RematchRoomJoined(room);
        if (RoomOwner)
            return;
        foreach (var member in rooms.Members)
        {
            if (member.Number == rooms.LocalMemberNumber)
                continue;
            TakeSlot(member.Nickname);
        }
    }

    /// <summary>What the room's properties say of the table: the computer seats' script, rules, first seat, dice.</summary>
    private void TakeTableProperties(RoomInfo room)
    {
        if (room.Properties.TryGetValue(BotScriptProperty, out var script) && script.TryGetText(out var text)
            && BotScript.TryExtract(text, TableSession.Current.TurnSeconds, out var dice, out var delays))
        {
            TableSession.Current.BotDiceValues = dice;
            TableSession.Current.BotDelays = delays;
        }

        // A private room has no matching key to agree on the rules: the joiner takes the creator's.
        if (room.Properties.TryGetValue(PrivateModeProperty, out var mode) && mode.TryGetInteger(out var variant)
            && Enum.IsDefined((MyGameMode)variant))
            TableChoice.Current.Mode = (MyGameMode)variant;

        TableSession.Current.FirstSeat = room.Properties.TryGetValue(FirstPlayerProperty, out var first)
            ? first.TryGetInteger(out var seat) ? seat
            : int.TryParse(first.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out seat) ? seat : 0
            : 0;
        TableSession.Current.FairDice = room.Properties.TryGetValue(FairDiceProperty, out var fair) && fair.TryGetInteger(out var on)
            && on == 1;
        _roomName = room.Name;
    }

    private void OnPlayerEnteredRoom(RoomMember member)
    {
        CancelInvoke(BotTimer);
        if (_rooms!.Members.Count >= TableSession.Current.RequiredPlayers)
            CloseRoom();
        Waiting?.SetPrivateStartPressable(true);
        TakeSlot(member.Nickname);
        StartRematchIfAllIn();
    }

    private void OnPlayerLeftRoom(RoomMember member)
    {
        TableSession.Current.OpponentDisconnected = true;
        if (Waiting is not { } waiting)
            return;
        waiting.SetPrivateStartPressable(_rooms!.Members.Count > 1);
        var slot = TableSession.Current.OpponentIds.IndexOf(member.Nickname);
        if (slot >= 0)
            waiting.PlayerDisconnected(slot);
    }

    private void OnMasterClientSwitched(RoomMember master)
    {
        if (Waiting is { } waiting && TableChoice.Current.Type == MyGameType.Private)
        {
            LeaveRoom();
            waiting.ShowJoinFailed("The room's creator left.");
            return;
        }

        if (master.Nickname == AccountId)
            WaitForNewPlayer();
    }

    private void OnLeftRoom()
    {
        RoomOwner = false;
        TableSession.Current.RoomOwner = false;
        CancelInvoke(BotTimer);
        CancelInvoke(AddBotsStep);
        CancelInvoke(StartStep);
        TableSession.Current.Reset();
        TurnClock.Of(App).Clear();
    }

    /// <summary>The lowest empty opponent slot; 0 when all three are taken.</summary>
    public int GetFirstFreeSlot()
    {
        var ids = TableSession.Current.OpponentIds;
        for (var i = 0; i < ids.Count; i++)
        {
            if (string.IsNullOrEmpty(ids[i]))
                return i;
        }

        return 0;
    }

    private void TakeSlot(string id)
    {
        var slot = GetFirstFreeSlot();
        TableSession.Current.OpponentIds[slot] = id;
        _profiles.Backend.GetUserDataAsync(id).Deliver(App, table => FillSlot(slot, id, table),
            error => Warn("Reading the profile of " + id + " failed: " + error));
    }

    /// <summary>The profile step: a seat counts once its owner's public profile has a name and an avatar.</summary>
    private void FillSlot(int slot, string id, IReadOnlyDictionary<string, string> table)
    {
        if (!table.TryGetValue(AccountService.LoggedTypeKey, out var kind))
            return;
        if (kind != AccountService.SocialKind && !table.ContainsKey(ProfileRecord.PlayerName))
            return;
        if (!table.TryGetValue(ProfileRecord.AvatarIndexKey, out var avatar))
            return;
        if (slot >= TableSession.Current.OpponentIds.Count || TableSession.Current.OpponentIds[slot] != id)
        {
            // Released while the profile was on its way: counted, not shown.
            Waiting?.PlayerJoined(slot, id);
            return;
        }

        TableSession.Current.OpponentNames[slot] = table.GetValueOrDefault(ProfileRecord.PlayerName) ?? "Guest857643";
        var social = avatar == ProfileRecord.SocialAvatar;
        var index = social ? 0 : int.TryParse(avatar, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)
            ? i : 0;
        if (social && table.TryGetValue(AccountService.PlayerAvatarUrlKey, out var url) && url.Length > 0)
        {
            App.Images.Download(url, picture =>
            {
                if (TableSession.Current.OpponentIds.Count > slot && TableSession.Current.OpponentIds[slot] == id)
                    TableSession.Current.OpponentAvatars[slot] = picture;
                Waiting?.PlayerJoined(slot, id);
            }, reason =>
            {
                // A bad address shows the default avatar.
                Warn("The avatar of " + id + " did not load: " + reason);
                if (TableSession.Current.OpponentIds.Count > slot && TableSession.Current.OpponentIds[slot] == id)
                    TableSession.Current.OpponentAvatars[slot] = Avatar(0);
                Waiting?.PlayerJoined(slot, id);
            });
            return;
        }

        TableSession.Current.OpponentAvatars[slot] = Avatar(index);
        Waiting?.PlayerJoined(slot, id);
    }

    private Texture? Avatar(int index) => AssetPictures.TryAvatar(App, index) ?? AssetPictures.TryAvatar(App, 0);

    /// <summary>(Re)starts the wait after which the master fills empty seats with computer players.</summary>
    public void WaitForNewPlayer()
    {
        if (_rooms is not { IsMasterClient: true } || TableChoice.Current.Type == MyGameType.Private)
            return;
        CancelInvoke(BotTimer);
        Invoke(BotTimer, BuildSettings.WaitTimeUntilStartWithBots, StartGameWithBots);
    }

    private void StartGameWithBots()
    {
        if (_rooms is not { IsMasterClient: true } rooms)
            return;
        if (rooms.Members.Count < TableSession.Current.RequiredPlayers)
            LoadBots();
    }

    private void LoadBots()
    {
        Log("Close room - add bots");
        CloseRoom();
        if (_rooms is { IsMasterClient: true })
            Invoke(AddBotsStep, 3, AddBots);
        else
            AddBots();
    }

    private void AddBots()
    {
        Log("Add Bots with delay");
        if (_rooms is not { InRoom: true } rooms || rooms.Members.Count >= TableSession.Current.RequiredPlayers)
            return;
        if (rooms.IsMasterClient)
            rooms.RaiseEvent((byte)SessionEventCode.StartWithBots, EventContent.None, true);
        for (var i = 0; i <= TableSession.Current.RequiredPlayers - 2 && i < TableSession.Current.OpponentIds.Count; i++)
        {
            if (string.IsNullOrEmpty(TableSession.Current.OpponentIds[i]))
                AddBot(i);
        }
    }

    private void AddBot(int slot)
    {
        // Reserved now, so a late arrival cannot take the slot the computer player is about to fill.
        var id = "_BOT" + slot.ToString(CultureInfo.InvariantCulture);
        TableSession.Current.OpponentIds[slot] = id;
        Invoke("AddBot" + slot, slot + App.Random.NextDouble() * 0.9, () =>
        {
            if (TableSession.Current.OpponentIds[slot] != id)
                return;
            // The same name and picture on every device: both follow from the room's script and the seat.
            var look = ComputerSeatLook.Of(TableSession.Current.BotDiceValues, id, AssetCatalog.AvatarCount);
            TableSession.Current.OpponentAvatars[slot] = Avatar(look.Picture);
            TableSession.Current.OpponentNames[slot] = look.Name;
            Log("Name: " + look.Name);
            StopMatch = true;
            Waiting?.PlayerJoined(slot, id);
        });
    }

    /// <summary>Closes the room and starts the match after three seconds.</summary>
    public void StartGame()
    {
        CloseRoom();
        CancelInvoke(BotTimer);
        CancelInvoke(StartStep);
        Invoke(StartStep, 3, startGameScene);
    }

    private void startGameScene()
    {
        if (TableSession.Current.PlayersInRoom >= TableSession.Current.RequiredPlayers || TableChoice.Current.Type == MyGameType.Private)
        {
            LoadGameScene();
            // Every device starts its own screen; only the master's start counts for the room (the server
            // refuses one from anyone else).
            if (_rooms is { IsMasterClient: true } master)
                master.RaiseEvent((byte)(TableChoice.Current.Type == MyGameType.Private
                    ? SessionEventCode.BeginPrivateGame : SessionEventCode.StartGame), EventContent.None, true);
        }
        else if (_rooms is { IsMasterClient: true })
        {
            WaitForNewPlayer();
        }
    }

    /// <summary>Loads the match screen once, however many start events arrive.</summary>
    public void LoadGameScene()
    {
        TableSession.Current.SceneName = ScreenNames.GameScene;
        if (TableSession.Current.SceneStarted)
            return;
        TableSession.Current.SceneStarted = true;
        App.Screens.Load(ScreenNames.GameScene);
    }

    private void CloseRoom()
    {
        if (_rooms is not { InRoom: true } rooms)
            return;
        rooms.SetRoomOpenAsync(false).DeliverOrFault(App, () => { }, e => Warn("Closing the room failed: " + e.Message));
        rooms.SetRoomVisibleAsync(false).DeliverOrFault(App, () => { },
            e => Warn("Hiding the room failed: " + e.Message));
    }

    /// <summary>The per-app flag behind <see cref="StopMatch"/>.</summary>
    private sealed class SearchFlags
    {
        public bool StopMatch { get; set; }
    }
}
