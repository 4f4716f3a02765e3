/*
 * Keeps the local picture of lobby, room and members for one realtime connection, and turns calls
 * into request frames and incoming frames into that picture's changes. A call builds its frame
 * under a request id through Request, with an optional step that applies the effect of a plain
 * success. Room entries, lookups and held seats are answered by frames of their own, which
 * OnServiceFrame decodes and matches to the waiting request by id. Decoding happens at once, and
 * the posted steps work on the decoded values. A null _room means "in no room", and leaving,
 * removal and a lost connection all reset it through ClearRoom.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Korvella.Platform.Net;
using Korvella.Protocol;

namespace Korvella.Platform.Rooms;

/// <summary>
/// The client of the server's <c>/realtime</c> endpoint. Frames are read on a network thread and turned
/// into state changes and events that run through <c>post</c> on the app's main loop, in arrival order;
/// so everything this client shows changes only on that loop, between frames of the game. A request's
/// task completes in the same posted step that applied its effect.
/// </summary>
public sealed class RealtimeRoomClient : FrameServiceClient, IRealtimeRoomService
{
    public const string Path = "/realtime";

    /// <summary>
    /// Must run steps one at a time and in the order given: the fields below are plain ones without
    /// locks, and later steps build on what earlier ones stored.
    /// </summary>
    private readonly Action<Action> _post;
    private readonly TimeProvider _time;
    /// <summary>
    /// One-shot timer that exists only from a pause until the next SetPaused call or the end of the
    /// connection.
    /// </summary>
    private ITimer? _background;

    private bool _inLobby;
    private bool _watching;
    private string _nickname = "";
    /// <summary>
    /// Null outside a room; the room properties below test it first. The record is replaced on a
    /// change, so a RoomInfo already handed to a listener keeps its values.
    /// </summary>
    private RoomInfo? _room;
    /// <summary>
    /// Replaced by a new list on each change and not edited in place, so a caller may go on
    /// enumerating the list it got from Members.
    /// </summary>
    private IReadOnlyList<RoomMember> _members = [];
    private int _ownNumber;
    private int _masterNumber;
    /// <summary>
    /// Survives leaving the lobby; the next list frame replaces it and the end of the connection
    /// empties it.
    /// </summary>
    private IReadOnlyList<RoomInfo> _roomList = [];

    /// <summary>Where the answer of each lookup still under way goes, by request id.</summary>
    private readonly ConcurrentDictionary<int, StrongBox<RoomInfo?>> _lookups = new();

    /// <summary>Where the answer of each held-seat question still under way goes, by request id.</summary>
    private readonly ConcurrentDictionary<int, StrongBox<HeldSeat?>> _heldSeats = new();

    /// <param name="server">the server's address, e.g. http://127.0.0.1:5080/</param>
    /// <param name="post">runs a step on the app's main loop (the game passes <c>app.Post</c>)</param>
    public RealtimeRoomClient(Uri server, string applicationId, string gameVersion, Action<Action> post,
        Action<string>? log = null, TimeProvider? time = null)
        : base(server, Path, FrameSet.RoomServer, "room service", applicationId, gameVersion, log)
    {
        _post = post;
        _time = time ?? TimeProvider.System;
    }

    public bool IsInMaster => IsConnected && _room == null;
    public bool IsInLobby => _inLobby;
    public bool InRoom => _room != null;
    public RoomInfo? CurrentRoom => _room;
    public IReadOnlyList<RoomInfo> RoomList => _roomList;
    public int LocalMemberNumber => _room == null ? 0 : _ownNumber;
    public string LocalNickname => _nickname;
    public int MasterMemberNumber => _room == null ? 0 : _masterNumber;
    /// <summary>
    /// The room test is needed: outside a room both numbers are 0 and would compare equal.
    /// </summary>
    public bool IsMasterClient => _room != null && _ownNumber == _masterNumber;
    public IReadOnlyList<RoomMember> Members => _members;
    /// <summary>
    /// In seconds, read when a pause begins, so a change made during a pause counts only from the
    /// next SetPaused(true).
    /// </summary>
    public float BackgroundTimeout { get; set; } = 300f;

    public event Action? ConnectedToMaster;
    public event Action<ConnectionEnd>? Disconnected;
    public event Action? JoinedLobby;
    public event Action? LeftLobby;
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    public event Action<RoomInfo>? JoinedRoom;
    public event Action? LeftRoom;

    public event Action<RoomRemoval>? RemovedFromRoom;
    public event Action<RoomMember>? PlayerJoined;
    public event Action<RoomMember>? PlayerLeft;
    public event Action<RoomMember>? MasterClientSwitched;
    public event Action<RoomEvent>? EventReceived;

    /// <summary>
    /// The local nickname changes only once the service has accepted it. This device's entry in
    /// Members is not touched here; it follows with a NicknameChanged frame.
    /// </summary>
    public Task SetNicknameAsync(string nickname, CancellationToken cancellationToken = default) =>
        Request(id => new FrameWriter(OpCode.SetNickname).Int32(id).Name(nickname), () => _nickname = nickname,
            cancellationToken);

    public Task JoinLobbyAsync(CancellationToken cancellationToken = default) =>
        Request(id => new FrameWriter(OpCode.JoinLobby).Int32(id), () =>
        {
            // Set before the event, so a listener that reads IsInLobby already sees true.
            _inLobby = true;
            JoinedLobby?.Invoke();
        }, cancellationToken);

    public Task LeaveLobbyAsync(CancellationToken cancellationToken = default) =>
        Request(id => new FrameWriter(OpCode.LeaveLobby).Int32(id), () =>
        {
            // Entering a room or losing the connection may have cleared the flag before this
            // answer runs; the test keeps LeftLobby from being raised a second time.
            if (!_inLobby)
                return;
            _inLobby = false;
            LeftLobby?.Invoke();
        }, cancellationToken);

    /// <summary>
    /// There is no success step because the JoinedRoom frame brings the new state and completes the
    /// task. The checked cast throws for a size outside 0 to 255, where a plain cast would turn 256
    /// into 0; PendingRequests.Send turns such an overflow into an InvalidValue fault.
    /// </summary>
    public Task JoinRandomRoomAsync(IReadOnlyDictionary<string, EventContent> expected, int maxPlayers = 0,
        CancellationToken cancellationToken = default) =>
        Request(id => new FrameWriter(OpCode.JoinRandomRoom).Int32(id).Properties(expected.ToWire())
            .Byte(checked((byte)maxPlayers)), null, cancellationToken);

    /// <summary>
    /// A null name travels as an empty one. The two flags share one byte: an open but hidden room
    /// sends Open alone. As with the other ways into a room, the state arrives with the JoinedRoom
    /// frame, so there is no success step.
    /// </summary>
    public Task CreateRoomAsync(string? name, RoomOptions options, CancellationToken cancellationToken = default) =>
        Request(id => new FrameWriter(OpCode.CreateRoom, 256).Int32(id).Name(name ?? "")
            .Byte(checked((byte)options.MaxPlayers))
            .Byte((byte)((options.IsOpen ? RoomFlags.Open : 0) | (options.IsVisible ? RoomFlags.Visible : 0)))
            .Properties(options.CustomProperties.ToWire()).NameList([.. options.LobbyProperties]), null,
            cancellationToken);

    public Task JoinRoomAsync(string name, CancellationToken cancellationToken = default) =>
        Request(id => new FrameWriter(OpCode.JoinRoom).Int32(id).Name(name), null, cancellationToken);

    /// <summary>
    /// The result comes by a side path, because a request's task carries no value: the RoomFound
    /// frame puts the room in the box registered under the request id, then completes the task.
    /// Only RoomNotFound becomes null; other errors, the time-out and cancellation reach the
    /// caller.
    /// </summary>
    public async Task<RoomInfo?> LookUpRoomAsync(string name, CancellationToken cancellationToken = default)
    {
        var answer = new StrongBox<RoomInfo?>();
        // Stays 0 if no id was ever handed out. PendingRequests counts from 1, so the removal at
        // the end then finds nothing.
        var id = 0;
        try
        {
            await Request(request =>
            {
                // In place before the frame is built, so the answer always finds it.
                id = request;
                _lookups[request] = answer;
                return new FrameWriter(OpCode.LookUpRoom).Int32(request).Name(name);
            }, null, cancellationToken);
            return answer.Value;
        }
        catch (RoomServiceException e) when (e.Error == ErrorCode.RoomNotFound)
        {
            return null;
        }
        finally
        {
            // Runs on success, error, time-out and cancellation alike, so no box stays behind for
            // a request that is over.
            _lookups.TryRemove(id, out _);
        }
    }

    /// <summary>
    /// Works like LookUpRoomAsync with its own box, but "none" is a success here: the box is simply
    /// still empty when the task completes, so no error code is translated.
    /// </summary>
    public async Task<HeldSeat?> FindHeldSeatAsync(CancellationToken cancellationToken = default)
    {
        var answer = new StrongBox<HeldSeat?>();
        var id = 0;
        try
        {
            // A plain Ok answers that no room keeps a seat; a HeldSeat frame fills the box first.
            await Request(request =>
            {
                id = request;
                _heldSeats[request] = answer;
                return new FrameWriter(OpCode.FindHeldSeat).Int32(request);
            }, null, cancellationToken);
            return answer.Value;
        }
        finally
        {
            _heldSeats.TryRemove(id, out _);
        }
    }

    public bool IsWatching => _watching;

    public async Task WatchTableAsync(string friendId, CancellationToken cancellationToken = default)
    {
        // Set before the answer: the watch's first events come right behind it.
        _watching = true;
        try
        {
            await Request(id => new FrameWriter(OpCode.WatchTable).Int32(id).Name(friendId), null, cancellationToken);
        }
        catch
        {
            // A refused, timed-out or cancelled watch must not leave IsWatching true, or room
            // events would go on being let through outside a room.
            _watching = false;
            throw;
        }
    }

    public Task StopWatchingAsync(CancellationToken cancellationToken = default)
    {
        if (!_watching)
            return Task.CompletedTask;
        // Cleared before the request goes out, so events of the watched table that are still on
        // their way are dropped from now on, whatever becomes of the request.
        _watching = false;
        return Request(id => new FrameWriter(OpCode.StopWatching).Int32(id), null, cancellationToken);
    }

    public Task LeaveRoomAsync(CancellationToken cancellationToken = default)
    {
        if (_room == null)
            return Task.CompletedTask;
        return Request(id => new FrameWriter(OpCode.LeaveRoom).Int32(id), () =>
        {
            // A removal or a lost connection may have emptied the room while the request was under
            // way; its own events have then been raised, and LeftRoom must not come twice.
            if (_room == null)
                return;
            // The state is cleared before the events, so listeners find InRoom false and
            // IsInMaster true if still connected, and may ask for the next room at once.
            ClearRoom();
            LeftRoom?.Invoke();
            ConnectedToMaster?.Invoke();
        }, cancellationToken);
    }

    public Task SetRoomOpenAsync(bool open, CancellationToken cancellationToken = default) =>
        SetFlags(RoomFlags.Open, open ? RoomFlags.Open : RoomFlags.None, r => r with { IsOpen = open },
            cancellationToken);

    public Task SetRoomVisibleAsync(bool visible, CancellationToken cancellationToken = default) =>
        SetFlags(RoomFlags.Visible, visible ? RoomFlags.Visible : RoomFlags.None, r => r with { IsVisible = visible },
            cancellationToken);

    public bool RaiseEvent(byte code, EventContent content, bool reliable)
    {
        // Every event is reliable and ordered on this transport; "unreliable" ones travel the same way.
        var socket = Socket;
        // The socket is held in a local, so the one tested here is the one sent on, even if the
        // connection ends in between.
        if (_room == null || socket == null || code > ProtocolLimits.MaxEventCode)
            return false;
        byte[] frame;
        try
        {
            frame = new FrameWriter(OpCode.RaiseEvent, 16).Byte(code).Value(content.ToWire()).ToArray();
        }
        catch (ArgumentException e)
        {
            Log($"Event {code} not sent: {e.Message}");
            return false;
        }

        // The frame carries no request id and gets no answer: true means the socket took it, not
        // that a member received it.
        return socket.Send(frame);
    }

    public void SetPaused(bool paused)
    {
        // The former timer goes first in either case, so a second SetPaused(true) starts the count
        // anew and does not leave two timers running.
        _background?.Dispose();
        _background = null;
        if (!paused || Socket == null)
            return;
        // The timer closes the connection that was open when the pause began, and not one made
        // later.
        var socket = Socket;
        // A negative setting counts as 0, since a timer refuses a negative due time: 300 gives
        // five minutes, -5 closes the connection as soon as the timer fires.
        var timeout = TimeSpan.FromSeconds(Math.Max(0, BackgroundTimeout));
        _background = _time.CreateTimer(_ => _ = socket.CloseAsync(DisconnectCause.BackgroundTimeout,
            "The app was in the background longer than its time-out."), null, timeout, Timeout.InfiniteTimeSpan);
    }

    /// <summary>
    /// The mask names the flag meant and the values give its new state: SetRoomOpenAsync(false)
    /// sends mask Open with values None, and says nothing of visibility. The local room is changed
    /// only on success, and only if there still is one.
    /// </summary>
    private Task SetFlags(RoomFlags mask, RoomFlags values, Func<RoomInfo, RoomInfo> apply,
        CancellationToken cancellationToken) =>
        Request(id => new FrameWriter(OpCode.SetRoomFlags).Int32(id).Byte((byte)mask).Byte((byte)values), () =>
        {
            if (_room != null)
                _room = apply(_room);
        }, cancellationToken);

    protected override void Post(Action step) => _post(step);

    /// <summary>
    /// The names are read now, because a ref parameter cannot be captured by the returned step. The
    /// first one is read only to move the reader on to the nickname.
    /// </summary>
    protected override Action OnConnected(ref FrameReader reader)
    {
        reader.TryReadName(out _);
        reader.TryReadName(out var nickname);
        return () =>
        {
            _nickname = nickname;
            ConnectedToMaster?.Invoke();
        };
    }

    /// <summary>
    /// Resets lobby, watch, room and list without raising LeftLobby or LeftRoom; listeners learn of
    /// the end through Disconnected. The nickname is kept.
    /// </summary>
    protected override void OnConnectionEnded()
    {
        _background?.Dispose();
        _background = null;
        _inLobby = false;
        _watching = false;
        ClearRoom();
        _roomList = [];
    }

    protected override void RaiseDisconnected(DisconnectCause cause, string reason) =>
        Disconnected?.Invoke(new ConnectionEnd(cause, reason));

    protected override void OnRefused(ErrorCode code, string why)
    {
        // Only the codes with which a room lets a member go change state here; other refusals
        // leave the room as it is.
        if (!RoomRemoval.Ends(code))
            return;
        // The room has let this device go: it is back on the master server, as after a leave.
        var removal = new RoomRemoval(code, why);
        _post(() =>
        {
            // The answer to a leave may have emptied the room before this step runs; the removal
            // is then not reported.
            if (_room == null)
                return;
            ClearRoom();
            RemovedFromRoom?.Invoke(removal);
            LeftRoom?.Invoke();
            ConnectedToMaster?.Invoke();
        });
    }

    /// <summary>
    /// Fields must be read in the order they stand in the frame, as each read moves the reader on.
    /// The reader cannot be captured by a lambda, so each case decodes into locals first and posts
    /// a step that uses only those. An op without a case is ignored.
    /// </summary>
    protected override void OnServiceFrame(OpCode op, ref FrameReader reader)
    {
        switch (op)
        {
            case OpCode.JoinedRoom:
                OnJoinedRoom(ref reader);
                break;
            case OpCode.RoomFound:
                reader.TryReadInt32(out var lookup);
                var found = ReadRoom(ref reader);
                // An answer that comes after the time-out or a cancellation finds no waiting
                // request and is dropped.
                if (!TryTakeRequest(lookup, out var asked))
                    break;
                // Once taken, the request can no longer time out, so LookUpRoomAsync is still
                // waiting and has not removed its box.
                _lookups.TryGetValue(lookup, out var answer);
                _post(() =>
                {
                    // The box is filled before the task completes, because the waiting method
                    // reads it as soon as it resumes.
                    answer?.Value = found;
                    asked.Task.TrySetResult();
                });
                break;
            case OpCode.HeldSeat:
                reader.TryReadInt32(out var question);
                reader.TryReadName(out var heldRoom);
                reader.TryReadInt32(out var secondsLeft);
                if (!TryTakeRequest(question, out var heldAsked))
                    break;
                _heldSeats.TryGetValue(question, out var heldAnswer);
                // A grace time below zero is shown as 0, so SecondsLeft is never negative here.
                var seat = new HeldSeat(heldRoom, Math.Max(0, secondsLeft));
                _post(() =>
                {
                    heldAnswer?.Value = seat;
                    heldAsked.Task.TrySetResult();
                });
                break;
            case OpCode.RoomList:
                var rooms = ReadRoomList(ref reader);
                _post(() =>
                {
                    _roomList = rooms;
                    RoomListUpdated?.Invoke(rooms);
                });
                break;
            case OpCode.PlayerJoined:
                reader.TryReadInt32(out var joinedNumber);
                reader.TryReadName(out var joinedNickname);
                _post(() =>
                {
                    // The room may have been left between the frame's arrival and this step;
                    // without the test a stranger would be added to an empty member list.
                    if (_room == null)
                        return;
                    var member = new RoomMember(joinedNumber, joinedNickname);
                    _members = [.. _members, member];
                    // The count is taken from the new list, so CurrentRoom and Members agree when
                    // listeners are called.
                    _room = _room with { MemberCount = _members.Count };
                    PlayerJoined?.Invoke(member);
                });
                break;
            case OpCode.PlayerLeft:
                reader.TryReadInt32(out var leftNumber);
                _post(() =>
                {
                    // Found before the list is rebuilt, since listeners get the record of the
                    // member who left. A number that is not in the list changes nothing and raises
                    // nothing.
                    var member = _members.FirstOrDefault(m => m.Number == leftNumber);
                    if (_room == null || member == null)
                        return;
                    _members = [.. _members.Where(m => m.Number != leftNumber)];
                    _room = _room with { MemberCount = _members.Count };
                    PlayerLeft?.Invoke(member);
                });
                break;
            case OpCode.MasterChanged:
                reader.TryReadInt32(out var master);
                _post(() =>
                {
                    if (_room == null)
                        return;
                    _masterNumber = master;
                    // The number is taken over even when no such member is listed; listeners then
                    // get a member with an empty nickname.
                    var member = _members.FirstOrDefault(m => m.Number == master) ?? new RoomMember(master, "");
                    MasterClientSwitched?.Invoke(member);
                });
                break;
            case OpCode.NicknameChanged:
                reader.TryReadInt32(out var renamed);
                reader.TryReadName(out var newName);
                // Needs no room test: outside a room the list is empty and stays so. No event is
                // raised for a new name.
                _post(() => _members =
                    [.. _members.Select(m => m.Number == renamed ? m with { Nickname = newName } : m)]);
                break;
            case OpCode.RoomFlagsChanged:
                reader.TryReadByte(out var flags);
                _post(() =>
                {
                    if (_room != null)
                    {
                        // The byte holds the state of both flags, not a change to one: a byte with
                        // only Open set makes the room open and hidden.
                        _room = _room with
                        {
                            IsOpen = ((RoomFlags)flags).HasFlag(RoomFlags.Open),
                            IsVisible = ((RoomFlags)flags).HasFlag(RoomFlags.Visible),
                        };
                    }
                });
                break;
            case OpCode.Event:
                reader.TryReadInt32(out var sender);
                reader.TryReadName(out var senderNickname);
                reader.TryReadByte(out var code);
                reader.TryReadValue(out var content);
                var received = new RoomEvent(code, content.ToContent(), sender, senderNickname);
                // The test runs in the posted step, so it goes by the state at that moment:
                // outside a room, with a watch on, an event from sender 0 passes and one from
                // sender 3 is dropped.
                _post(() =>
                {
                    // A watch hears only the room's own events (member 0).
                    if (_room != null || (_watching && sender == 0))
                        EventReceived?.Invoke(received);
                });
                break;
        }
    }

    /// <summary>
    /// The common end of creating, joining by name and joining at random: the frame describes the
    /// whole room, and the posted step replaces the local state with it.
    /// </summary>
    private void OnJoinedRoom(ref FrameReader reader)
    {
        reader.TryReadInt32(out var request);
        reader.TryReadName(out var name);
        reader.TryReadByte(out var max);
        reader.TryReadByte(out var flags);
        reader.TryReadProperties(out var properties);
        // The name list is not kept, but must be read to bring the reader to the numbers behind
        // it.
        reader.TryReadNameList(out _);
        reader.TryReadInt32(out var own);
        reader.TryReadInt32(out var master);
        reader.TryReadCount(ProtocolLimits.MaxRoomPlayers, "members", byteCount: true, out var count);
        var members = new List<RoomMember>(count);
        for (var i = 0; i < count; i++)
        {
            reader.TryReadInt32(out var number);
            reader.TryReadName(out var nickname);
            members.Add(new RoomMember(number, nickname));
        }

        var info = new RoomInfo(name, members.Count, max, ((RoomFlags)flags).HasFlag(RoomFlags.Open),
            ((RoomFlags)flags).HasFlag(RoomFlags.Visible), properties.ToContent());
        // Unlike a lookup's answer, this one counts even when its request is no longer waiting:
        // the service has put the device in the room, so the state must follow, and only the
        // completion is skipped.
        TryTakeRequest(request, out var pending);
        _post(() =>
        {
            // Entering a room ends the stay in the lobby. LeftLobby is raised before the room is
            // set, so its listeners still see the earlier room state.
            if (_inLobby)
            {
                _inLobby = false;
                LeftLobby?.Invoke();
            }

            _room = info;
            _members = members;
            _ownNumber = own;
            _masterNumber = master;
            JoinedRoom?.Invoke(info);
            // Comes last, so whoever awaits the join finds the room set and the JoinedRoom
            // listeners done.
            pending?.Task.TrySetResult();
        });
    }

    private static List<RoomInfo> ReadRoomList(ref FrameReader reader)
    {
        reader.TryReadCount(ProtocolLimits.MaxRoomListEntries, "rooms", byteCount: false, out var count);
        var rooms = new List<RoomInfo>(count);
        for (var i = 0; i < count; i++)
            rooms.Add(ReadRoom(ref reader));
        return rooms;
    }

    /// <summary>One room as a list entry or a lookup's answer describes it.</summary>
    private static RoomInfo ReadRoom(ref FrameReader reader)
    {
        reader.TryReadName(out var name);
        // A described room gives its member count as a single byte, where a joined room's count
        // comes from its list of members.
        reader.TryReadByte(out var members);
        reader.TryReadByte(out var max);
        reader.TryReadByte(out var flags);
        reader.TryReadProperties(out var properties);
        return new RoomInfo(name, members, max, ((RoomFlags)flags).HasFlag(RoomFlags.Open),
            ((RoomFlags)flags).HasFlag(RoomFlags.Visible), properties.ToContent());
    }

    /// <summary>
    /// Resets the four room fields together, so no number or member outlives its room. It raises no
    /// events; callers do that afterwards where they are due.
    /// </summary>
    private void ClearRoom()
    {
        _room = null;
        _members = [];
        _ownNumber = 0;
        _masterNumber = 0;
    }

}
