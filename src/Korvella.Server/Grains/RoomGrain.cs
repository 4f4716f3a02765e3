using Korvella.Protocol;
using Korvella.Server.Realtime;

namespace Korvella.Server.Grains;

/// <summary>
/// A room. Members are kept in the order they came, so the first is the one with the lowest number:
/// the master client. Frames to members are one-way; a member whose node died is dropped by the watch.
/// A room lives on the node of the connection that made it, so a room whose players share a node keeps
/// working when another node stops; it also tells its lobby again now and then, which refills a lobby
/// that was lost with its node.
/// </summary>
[Orleans.Placement.PreferLocalPlacement]
public sealed class RoomGrain(IClusterMembershipService membership, LocalConnections local,
    ILocalSiloDetails node, ILogger<RoomGrain> logger) : Grain, IRoomGrain
{
    private readonly List<Member> _members = [];
    private RoomSetup? _setup;
    private bool _open;
    private bool _visible;
    private int _nextNumber = 1;
    private IGrainTimer? _watch;

    public async Task<JoinOutcome> CreateAsync(RoomSetup setup, RoomJoiner creator)
    {
        if (_setup != null)
            return JoinOutcome.Refused(ErrorCode.RoomNameTaken, $"A room named '{setup.Name}' already exists.");
        _setup = setup;
        _open = setup.IsOpen;
        _visible = setup.IsVisible;
        _nextNumber = 1;
        var member = Add(creator);
        _watch ??= this.RegisterGrainTimer(WatchAsync,
            new GrainTimerCreationOptions(SiloWatch.Period, SiloWatch.Period) { KeepAlive = true });
        await Lobby().AddRoomAsync(Listing());
        return Outcome(member);
    }

    public async Task<JoinOutcome> JoinAsync(RoomJoiner joiner)
    {
        if (_setup == null)
        {
            DeactivateOnIdle();
            return JoinOutcome.Refused(ErrorCode.RoomNotFound, "There is no such room.");
        }

        if (!_open)
            return JoinOutcome.Refused(ErrorCode.RoomClosed, "The room is closed.");
        if (_members.Count >= _setup.MaxPlayers)
            return JoinOutcome.Refused(ErrorCode.RoomFull, "The room is full.");
        var member = Add(joiner);
        var joined = ServerFrames.PlayerJoined(member.Number, member.Nickname).AsImmutable();
        foreach (var other in _members)
        {
            if (other != member)
                Deliver(other, joined);
        }

        await PublishAsync();
        return Outcome(member);
    }

    public Task LeaveAsync(int number) => RemoveAsync(number);

    public async Task<ErrorCode> SetFlagsAsync(int number, RoomFlags mask, RoomFlags values)
    {
        if (_setup == null || _members.All(m => m.Number != number))
            return ErrorCode.NotInRoom;
        var open = mask.HasFlag(RoomFlags.Open) ? values.HasFlag(RoomFlags.Open) : _open;
        var visible = mask.HasFlag(RoomFlags.Visible) ? values.HasFlag(RoomFlags.Visible) : _visible;
        if (open == _open && visible == _visible)
            return ErrorCode.Ok;
        _open = open;
        _visible = visible;
        var frame = ServerFrames.RoomFlagsChanged(open, visible).AsImmutable();
        foreach (var member in _members)
            Deliver(member, frame);
        await PublishAsync();
        return ErrorCode.Ok;
    }

    public Task RelayAsync(int sender, Immutable<byte[]> frame)
    {
        // Only a member may speak in the room; its connection stamped the frame with its own number.
        var known = false;
        foreach (var member in _members)
        {
            if (member.Number == sender)
                known = true;
        }
        if (!known)
            return Task.CompletedTask;
        foreach (var member in _members)
        {
            if (member.Number != sender)
                Deliver(member, frame);
        }

        return Task.CompletedTask;
    }

    private Member Add(RoomJoiner joiner)
    {
        var member = new Member(_nextNumber++, joiner.Nickname, joiner.Observer, joiner.Silo, joiner.Connection);
        _members.Add(member);
        return member;
    }

    private async Task RemoveAsync(int number)
    {
        var index = _members.FindIndex(m => m.Number == number);
        if (index < 0 || _setup == null)
            return;
        _members.RemoveAt(index);
        if (_members.Count == 0)
        {
            await Lobby().RemoveRoomAsync(_setup.Name);
            _setup = null;
            _watch?.Dispose();
            _watch = null;
            DeactivateOnIdle();
            return;
        }

        var left = ServerFrames.PlayerLeft(number).AsImmutable();
        var master = index == 0 ? ServerFrames.MasterChanged(_members[0].Number).AsImmutable() : default;
        foreach (var member in _members)
        {
            Deliver(member, left);
            if (index == 0)
                Deliver(member, master);
        }

        await PublishAsync();
    }

    private async Task WatchAsync(CancellationToken cancellation)
    {
        foreach (var member in _members.ToList())
        {
            if (membership.IsDead(member.Silo))
            {
                logger.LogInformation("Room member {Number} lived on a dead node; it leaves the room", member.Number);
                await RemoveAsync(member.Number);
            }
        }

        if (_setup != null)
            await PublishAsync();
    }

    private JoinOutcome Outcome(Member member) => new(ErrorCode.Ok, "", _setup! with
    {
        IsOpen = _open,
        IsVisible = _visible,
    }, member.Number, _members[0].Number, [.. _members.Select(m => new RoomMemberEntry(m.Number, m.Nickname))]);

    private Task PublishAsync() => Lobby().UpdateRoomAsync(Listing());

    private RoomListing Listing() => new(_setup!.Name, _members.Count, _setup.MaxPlayers, _open, _visible,
        _setup.Properties, _setup.LobbyKeys);

    private ILobbyGrain Lobby() => GrainFactory.GetGrain<ILobbyGrain>(_setup!.LobbyKey);

    private void Deliver(Member member, Immutable<byte[]> frame)
    {
        if (member.Silo.Equals(node.SiloAddress) && local.TryGet(member.Connection, out var here))
            here.OnFrame(frame);
        else
            member.Observer.OnFrame(frame);
    }

    private sealed record Member(int Number, string Nickname, IRoomObserver Observer, SiloAddress Silo,
        Guid Connection);
}
