using System.Security.Cryptography;
using Korvella.Protocol;
using Korvella.Server.Grains;

namespace Korvella.Server.Realtime;

/// <summary>
/// One connection of the room endpoint on the node that accepted it: master server, lobby and room
/// operations, and the relay of its events with the stamp of its own member number and nickname.
/// </summary>
public sealed class RoomSession(FrameConnection connection, ConnectionAuthenticator authenticator,
    RealtimeSettings settings, IGrainFactory grains, SiloAddress silo, LocalConnections local, LocalRooms rooms,
    RoomLookupGate lookups, LateFrames late, WatchPermission watching, string remoteAddress, ILogger logger)
    : SocketSession(connection, authenticator, settings, logger), ILobbyObserver
{
    private const int RandomJoinTries = 5;

    /// <summary>How long an ended stay's observer stays registered for frames still on their way to it.</summary>
    private static readonly TimeSpan ObserverLinger = TimeSpan.FromSeconds(5);

    private readonly Guid _id = Guid.NewGuid();
    private readonly EventRelay _relay = new(e =>
    {
        logger.LogWarning(e, "Relaying events failed");
        connection.Send(ServerFrames.Error(ErrorCode.InternalError, "The server could not handle the request."));
    }, behind => local.TryGet(behind, out var member) && member is RoomMembership here
        ? here.Connection.WhenCaughtUpAsync()
        : Task.CompletedTask);
    private readonly double _turnSeconds = settings.TurnSeconds;
    private ILobbyObserver? _lobbyReference;
    private string? _lobbyKey;
    private RoomMembership? _room;

    /// <summary>The friend's table this connection watches, or null. A watch is no stay in a room: no seat, no events.</summary>
    private RoomMembership? _watch;

    /// <summary>A nickname is the account id: it is what other members check senders against.</summary>
    private string Nickname => UserId;

    /// <summary>
    /// The room this connection is in. A stay the room has let go (another connection of the account took
    /// the seat over) is put away at the first look, so the connection can go on to another room.
    /// </summary>
    private RoomMembership? Room
    {
        get
        {
            if (_room is { Released: true } released)
            {
                _room = null;
                Drop(released);
            }

            return _room;
        }
    }

    public void OnRoomList(Immutable<byte[]> frame)
    {
        if (_lobbyKey != null)
            Connection.Send(frame.Value);
    }

    protected override Task OnAuthenticatedAsync()
    {
        Connection.Send(ServerFrames.Connected(UserId, Nickname));
        return Task.CompletedTask;
    }

    protected override async Task HandleAsync(OpCode op, ReadOnlyMemory<byte> frame)
    {
        if (op == OpCode.RaiseEvent)
        {
            await RelayAsync(frame);
            return;
        }

        // Every other request counts after the events sent before it: a leave after a burst of events
        // leaves only once the room has all of them.
        await _relay.DrainAsync();

        var reader = new FrameReader(frame.Span);
        reader.TryReadOpCode(out _);
        reader.TryReadInt32(out var request);
        switch (op)
        {
            case OpCode.SetNickname:
                reader.TryReadName(out var nickname);
                Connection.Send(nickname == Nickname
                    ? ServerFrames.Result(request, ErrorCode.Ok)
                    : ServerFrames.Result(request, ErrorCode.InvalidValue, "A nickname is the player's own user id."));
                return;
            case OpCode.JoinLobby:
                await JoinLobbyAsync(request);
                return;
            case OpCode.LeaveLobby:
                await LeaveLobbyAsync();
                Connection.Send(ServerFrames.Result(request, ErrorCode.Ok));
                return;
            case OpCode.JoinRandomRoom:
                reader.TryReadProperties(out var expected);
                reader.TryReadByte(out var wantedMax);
                await JoinRandomAsync(request, expected, wantedMax);
                return;
            case OpCode.CreateRoom:
                reader.TryReadName(out var name);
                reader.TryReadByte(out var max);
                reader.TryReadByte(out var flags);
                reader.TryReadProperties(out var properties);
                reader.TryReadNameList(out var lobbyKeys);
                await CreateAsync(request, name, max, (RoomFlags)flags, properties, lobbyKeys);
                return;
            case OpCode.JoinRoom:
                reader.TryReadName(out var roomName);
                await JoinByNameAsync(request, roomName);
                return;
            case OpCode.LookUpRoom:
                reader.TryReadName(out var lookedUp);
                await LookUpAsync(request, lookedUp);
                return;
            case OpCode.FindHeldSeat:
                await FindHeldSeatAsync(request);
                return;
            case OpCode.WatchTable:
                reader.TryReadName(out var friend);
                await WatchAsync(request, friend);
                return;
            case OpCode.StopWatching:
                await StopWatchingAsync();
                Connection.Send(ServerFrames.Result(request, ErrorCode.Ok));
                return;
            case OpCode.LeaveRoom:
                await LeaveRoomAsync();
                Connection.Send(ServerFrames.Result(request, ErrorCode.Ok));
                return;
            case OpCode.SetRoomFlags:
                reader.TryReadByte(out var mask);
                reader.TryReadByte(out var values);
                var error = Room is not { } room
                    ? ErrorCode.NotInRoom
                    : await room.Grain.SetFlagsAsync(room.Number, (RoomFlags)mask, (RoomFlags)values);
                Connection.Send(ServerFrames.Result(request, error));
                return;
        }
    }

    protected override async Task OnClosedAsync()
    {
        await _relay.DrainAsync();
        await LeaveRoomAsync(dropped: true);
        await StopWatchingAsync();
        await LeaveLobbyAsync();
        if (_lobbyReference != null)
            grains.DeleteObjectReference<ILobbyObserver>(_lobbyReference);
    }

    private ValueTask RelayAsync(ReadOnlyMemory<byte> frame)
    {
        var room = Room;
        if (room == null && _watch != null)
        {
            Connection.Send(ServerFrames.Error(ErrorCode.NotAllowedNow, "A watcher does not play; this event was dropped."));
            return ValueTask.CompletedTask;
        }

        if (room == null)
        {
            Connection.Send(ServerFrames.Error(ErrorCode.NotInRoom, "Events need a room; this one was dropped."));
            return ValueTask.CompletedTask;
        }

        // The stamp goes in front of the code and content bytes exactly as the sender wrote them; the
        // copy is the event's own, as the read buffer is used again for the next frame.
        var payload = frame.Span[1..];
        var stamped = new byte[room.Stamp.Length + payload.Length];
        room.Stamp.CopyTo(stamped, 0);
        payload.CopyTo(stamped.AsSpan(room.Stamp.Length));
        // An event that came alone goes to a room on this node on this thread, as a bare relay sends it on,
        // unless an earlier event of this connection is still on its way through a grain call (it would be
        // overtaken) or the room needs its own turn for it. Events that come back to back go in batches
        // through the grain: the reader reads on while the room sends, and the room pays one turn for many.
        if (room.Here is { } here && Connection.ArrivedAlone && _relay.IsIdle
            && here.TryRelayHere(room.Number, room.Stay, room.Stamp.Length, stamped, out var behind))
            return behind == Guid.Empty ? ValueTask.CompletedTask : new ValueTask(_relay.HoldBackAsync(behind));
        return _relay.RelayAsync(room, stamped);
    }

    private async Task JoinLobbyAsync(int request)
    {
        if (Room != null)
        {
            Connection.Send(ServerFrames.Result(request, ErrorCode.AlreadyInRoom, "Leave the room first."));
            return;
        }

        var key = GrainKeys.Lobby(Identity!.GameVersion, GrainKeys.DefaultLobby);
        _lobbyReference ??= grains.CreateObjectReference<ILobbyObserver>(this);
        var list = await grains.GetGrain<ILobbyGrain>(key).EnterAsync(_id, _lobbyReference, silo);
        _lobbyKey = key;
        Connection.Send(ServerFrames.Result(request, ErrorCode.Ok));
        Connection.Send(list.Value);
    }

    private async Task LeaveLobbyAsync()
    {
        if (_lobbyKey == null)
            return;
        var key = _lobbyKey;
        _lobbyKey = null;
        await grains.GetGrain<ILobbyGrain>(key).ExitAsync(_id);
    }

    private async Task JoinRandomAsync(int request, Dictionary<string, WireValue> expected, int maxPlayers)
    {
        if (RefuseWhileInRoom(request))
            return;
        var lobby = grains.GetGrain<ILobbyGrain>(GrainKeys.Lobby(Identity!.GameVersion, GrainKeys.DefaultLobby));
        var wanted = expected.ToDictionary(e => e.Key, e => PropertyValue.From(e.Value), StringComparer.Ordinal);
        var skip = new List<string>();
        // The lobby's view can be a moment old: a room it offers may have filled or closed since.
        for (var i = 0; i < RandomJoinTries; i++)
        {
            var name = await lobby.FindRandomAsync(wanted, maxPlayers, [.. skip]);
            if (name == null)
                break;
            if (await EnterAsync(request, name, create: null, byName: false))
                return;
            skip.Add(name);
        }

        Connection.Send(ServerFrames.Result(request, ErrorCode.NoMatchFound, "No open room matches."));
    }

    private async Task CreateAsync(int request, string name, int max, RoomFlags flags,
        Dictionary<string, WireValue> properties, string[] lobbyKeys)
    {
        if (RefuseWhileInRoom(request))
            return;
        if (name.Length == 0)
            name = "room-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
        var table = properties.ToDictionary(p => p.Key, p => PropertyValue.From(p.Value), StringComparer.Ordinal);
        // At a fair-dice table the computer seats' script is drawn here too: a script the creator wrote
        // would let it know every computer roll in advance.
        if (RoomProperties.HasFairDice(table) && table.ContainsKey(RoomProperties.BotScript))
        {
            table[RoomProperties.BotScript] = PropertyValue.From(WireValue.Of(
                Rules.BotScript.Generate(new Random(RandomNumberGenerator.GetInt32(int.MaxValue)),
                    (float)_turnSeconds)));
        }

        var setup = new RoomSetup(GrainKeys.Lobby(Identity!.GameVersion, GrainKeys.DefaultLobby), name,
            max == 0 ? ProtocolLimits.MaxRoomPlayers : max, flags.HasFlag(RoomFlags.Open),
            flags.HasFlag(RoomFlags.Visible), table, [.. lobbyKeys.Distinct(StringComparer.Ordinal)]);
        await EnterAsync(request, name, setup, byName: true);
    }

    private async Task JoinByNameAsync(int request, string name)
    {
        if (RefuseWhileInRoom(request) || RefuseLookup(request, name))
            return;
        await EnterAsync(request, name, create: null, byName: true);
    }

    /// <summary>
    /// Tells what a room of exactly this name shows before joining it (its lobby-visible properties, flags and
    /// member count), listed or not; a name no room has costs a miss, as a join by it would. Allowed in a room
    /// too: it changes nothing.
    /// </summary>
    private async Task LookUpAsync(int request, string name)
    {
        if (RefuseLookup(request, name))
            return;
        var room = await grains.GetGrain<IRoomGrain>(GrainKeys.Room(Identity!.GameVersion, name)).LookUpAsync();
        if (room == null)
        {
            lookups.Missed(UserId, remoteAddress);
            Connection.Send(ServerFrames.Result(request, ErrorCode.RoomNotFound, "There is no such room."));
            return;
        }

        Connection.Send(ServerFrames.RoomFound(request, room));
    }

    /// <summary>
    /// The seat a room keeps for this connection's own account after a drop, of this game version, with the
    /// whole seconds of grace left; a plain Ok when there is none.
    /// </summary>
    private async Task FindHeldSeatAsync(int request)
    {
        var held = await grains.GetGrain<IHeldSeatGrain>(GrainKeys.HeldSeat(UserId)).FindAsync();
        if (held == null || held.RoomKey != GrainKeys.Room(Identity!.GameVersion, held.RoomName))
        {
            Connection.Send(ServerFrames.Result(request, ErrorCode.Ok));
            return;
        }

        Connection.Send(ServerFrames.HeldSeat(request, held.RoomName, held.SecondsLeft));
    }

    /// <summary>Refuses a lookup by name without looking: no name, or no misses left in the budget.</summary>
    private bool RefuseLookup(int request, string name)
    {
        if (name.Length == 0)
        {
            Connection.Send(ServerFrames.Result(request, ErrorCode.InvalidValue, "A room name is required."));
            return true;
        }

        if (!lookups.IsSpent(UserId, remoteAddress))
            return false;
        Connection.Send(ServerFrames.Result(request, ErrorCode.Throttled,
            "Too many rooms were not found; try again in a minute."));
        return true;
    }

    /// <summary>
    /// Creates or joins the room; on success the client gets JoinedRoom and the lobby is left. A request
    /// that named the room hears why it was refused; a random join tries the next room instead.
    /// </summary>
    private async Task<bool> EnterAsync(int request, string name, RoomSetup? create, bool byName)
    {
        var key = GrainKeys.Room(Identity!.GameVersion, name);
        var grain = grains.GetGrain<IRoomGrain>(key);
        var membership = new RoomMembership(key, grain, Connection, late);
        var reference = grains.CreateObjectReference<IRoomObserver>(membership);
        membership.Reference = reference;
        var stay = Guid.NewGuid();
        membership.Stay = stay;
        local.Add(stay, membership);
        var joiner = new RoomJoiner(Nickname, reference, silo, stay);
        JoinOutcome outcome;
        try
        {
            outcome = create != null ? await grain.CreateAsync(create, joiner) : await grain.JoinAsync(joiner, byName);
        }
        catch
        {
            Drop(membership);
            throw;
        }

        if (!outcome.Joined)
        {
            Drop(membership);
            if (create == null && byName && outcome.Error == ErrorCode.RoomNotFound)
                lookups.Missed(UserId, remoteAddress);
            if (byName)
                Connection.Send(ServerFrames.Result(request, outcome.Error, outcome.Message));
            return false;
        }

        await LeaveLobbyAsync();
        membership.Here = rooms.Find(key);
        _room = membership;
        Connection.Send(ServerFrames.JoinedRoom(request, outcome));
        membership.Open(outcome.OwnNumber, new FrameWriter(OpCode.Event, 32).Int32(outcome.OwnNumber).Name(Nickname)
            .ToArray());
        return true;
    }

    /// <summary>Leaves the room; a connection that ends without asking to leave only drops out of it.</summary>
    private async Task LeaveRoomAsync(bool dropped = false)
    {
        var room = Room;
        if (room == null)
            return;
        _room = null;
        room.End();
        local.Remove(room.Stay);
        try
        {
            if (dropped)
                await room.Grain.DropAsync(room.Number, room.Stay);
            else
                await room.Grain.LeaveAsync(room.Number, room.Stay);
        }
        finally
        {
            _ = ForgetAsync(room);
        }
    }

    private void Drop(RoomMembership membership)
    {
        membership.End();
        local.Remove(membership.Stay);
        _ = ForgetAsync(membership);
    }

    /// <summary>
    /// Lets go of the stay's observer once the room has had time to hear that the stay is over. Frames the
    /// room sent before it heard can come after its answer (one-way messages are not ordered with it), so
    /// until then they land in the ended stay and are dropped there and counted, instead of reaching a node
    /// that no longer knows the observer, which logs an error for every one of them. Meanwhile the
    /// task holds the stay: the runtime itself keeps only a weak reference to an observer.
    /// </summary>
    private async Task ForgetAsync(RoomMembership membership)
    {
        if (membership.Reference == null)
            return;
        await Task.Delay(ObserverLinger);
        try
        {
            grains.DeleteObjectReference<IRoomObserver>(membership.Reference);
        }
        catch (ObjectDisposedException)
        {
            // The node stopped meanwhile, and its observers with it.
        }
    }

    private bool RefuseWhileInRoom(int request)
    {
        if (_watch != null)
        {
            Connection.Send(ServerFrames.Result(request, ErrorCode.AlreadyInRoom, "Stop watching first."));
            return true;
        }

        if (Room == null)
            return false;
        Connection.Send(ServerFrames.Result(request, ErrorCode.AlreadyInRoom, "Leave the room first."));
        return true;
    }

    /// <summary>
    /// Watches the running match of a friend, found by the friend's account id (the room's name is never told):
    /// only when the friend counts this account among its friends and lets friends watch. Every refusal but a
    /// malformed id reads the same, so a stranger learns nothing of where an account plays.
    /// </summary>
    private async Task WatchAsync(int request, string friend)
    {
        if (RefuseWhileInRoom(request))
            return;
        if (friend.Length == 0 || friend == UserId)
        {
            Connection.Send(ServerFrames.Result(request, ErrorCode.InvalidValue, "Name a friend to watch."));
            return;
        }

        const string nothing = "There is no table of this player to watch.";
        string? roomKey = null;
        if (await watching.MayWatchAsync(UserId, friend))
            roomKey = await grains.GetGrain<IPlayingTableGrain>(GrainKeys.PlayingTable(friend)).FindAsync();
        // A table of another game version is not this client's to show.
        if (roomKey == null || !roomKey.StartsWith(GrainKeys.Room(Identity!.GameVersion, ""), StringComparison.Ordinal))
        {
            Connection.Send(ServerFrames.Result(request, ErrorCode.RoomNotFound, nothing));
            return;
        }

        var grain = grains.GetGrain<IRoomGrain>(roomKey);
        var watch = new RoomMembership(roomKey, grain, Connection, late);
        var reference = grains.CreateObjectReference<IRoomObserver>(watch);
        watch.Reference = reference;
        watch.Stay = Guid.NewGuid();
        local.Add(watch.Stay, watch);
        ErrorCode outcome;
        try
        {
            outcome = await grain.AddWatcherAsync(new RoomWatcher(UserId, reference, silo, watch.Stay), friend);
        }
        catch
        {
            Drop(watch);
            throw;
        }

        if (outcome != ErrorCode.Ok)
        {
            Drop(watch);
            Connection.Send(ServerFrames.Result(request, outcome, outcome == ErrorCode.RoomFull
                ? "Too many watch this table." : nothing));
            return;
        }

        await LeaveLobbyAsync();
        _watch = watch;
        Connection.Send(ServerFrames.Result(request, ErrorCode.Ok));
        // What the room sent meanwhile (the start, the finished turns) waited for the answer.
        watch.Open(0, []);
    }

    private async Task StopWatchingAsync()
    {
        if (_watch is not { } watch)
            return;
        _watch = null;
        watch.End();
        local.Remove(watch.Stay);
        try
        {
            await watch.Grain.RemoveWatcherAsync(watch.Stay);
        }
        finally
        {
            _ = ForgetAsync(watch);
        }
    }
}
