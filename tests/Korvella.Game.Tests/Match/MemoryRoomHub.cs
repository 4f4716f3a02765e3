using Korvella.Engine;
using Korvella.Platform.Rooms;

namespace Korvella.Game.Tests.Match;

/// <summary>
/// One room of a realtime room service, in memory: members are apps in this process. An event is
/// handed to every other member's main loop and arrives at the start of its next frame, stamped
/// with the sender's member number and nickname, as the service would stamp it. A link can be
/// given a delay: what travels from one member to another then arrives that many seconds later
/// (in order), once <see cref="Pump"/> is called with a time past it.
/// </summary>
internal sealed class MemoryRoomHub : ITableLink
{
    private readonly List<MemoryRoom> _members = [];
    private readonly List<(double At, MemoryRoom To, Action Deliver)> _inFlight = [];
    private int _nextNumber = 1;
    private double _now;

    /// <summary>Seconds a message from the first nickname takes to reach the second; 0 when not set.</summary>
    public Func<string, string, double>? LinkDelay { get; set; }

    public List<(string From, byte Code, EventContent Content)> Sent { get; } = [];

    public IReadOnlyList<RoomMember> Members => _members.Select(m => m.Member).ToList();

    IRoomService ITableLink.Join(Engine.Headless.HeadlessHost device, string nickname) => Join(device.App, nickname);

    // Members of the in-memory room see each other at once.
    void ITableLink.Gather(IReadOnlyList<Engine.Headless.HeadlessHost> devices)
    {
    }

    public MemoryRoom Join(App app, string nickname)
    {
        var room = new MemoryRoom(this, app, new RoomMember(_nextNumber++, nickname));
        _members.Add(room);
        return room;
    }

    public bool IsMaster(MemoryRoom room) => _members.Count > 0 && _members[0] == room;

    public void Send(MemoryRoom from, byte code, EventContent content)
    {
        Sent.Add((from.Member.Nickname, code, content));
        var e = new RoomEvent(code, content, from.Member.Number, from.Member.Nickname);
        foreach (var member in _members.Where(m => m != from).ToList())
            Carry(from.Member.Nickname, member, () => member.Deliver(e));
    }

    /// <summary>Hands on what has arrived by <paramref name="now"/> (the table's clock).</summary>
    public void Pump(double now)
    {
        _now = now;
        var due = _inFlight.Where(x => x.At <= now).ToList();
        _inFlight.RemoveAll(x => x.At <= now);
        foreach (var (_, to, deliver) in due)
            to.App.Post(deliver);
    }

    private void Carry(string from, MemoryRoom to, Action deliver)
    {
        var delay = LinkDelay?.Invoke(from, to.Member.Nickname) ?? 0;
        if (delay <= 0)
            to.App.Post(deliver);
        else
            _inFlight.Add((_now + delay, to, deliver));
    }

    /// <summary>Hands a made-up event to one member, as if the service had delivered it.</summary>
    public void Inject(IRoomService to, RoomEvent e)
    {
        var room = (MemoryRoom)to;
        room.App.Post(() => room.Deliver(e));
    }

    public void Leave(MemoryRoom room)
    {
        if (!_members.Remove(room))
            return;
        foreach (var member in _members.ToList())
            Carry(room.Member.Nickname, member, () => member.RaiseLeft(room.Member));
    }
}

/// <summary>One device's view of the in-memory room.</summary>
internal sealed class MemoryRoom(MemoryRoomHub hub, App app, RoomMember member) : IRoomService
{
    public App App { get; } = app;
    public RoomMember Member { get; } = member;
    public bool Left { get; private set; }

    public bool InRoom => !Left;
    public int LocalMemberNumber => Left ? 0 : Member.Number;
    public string LocalNickname => Member.Nickname;
    public bool IsMasterClient => !Left && hub.IsMaster(this);
    public IReadOnlyList<RoomMember> Members => Left ? [] : hub.Members;
    public float BackgroundTimeout { get; set; } = 0.2f;

    public event Action<RoomEvent>? EventReceived;
    public event Action<RoomMember>? PlayerLeft;

    public bool RaiseEvent(byte code, EventContent content, bool reliable)
    {
        if (Left)
            return false;
        hub.Send(this, code, content);
        return true;
    }

    public Task LeaveRoomAsync(CancellationToken cancellationToken = default)
    {
        if (!Left)
        {
            Left = true;
            hub.Leave(this);
        }

        return Task.CompletedTask;
    }

    public void Deliver(RoomEvent e)
    {
        if (!Left)
            EventReceived?.Invoke(e);
    }

    public void RaiseLeft(RoomMember member)
    {
        if (!Left)
            PlayerLeft?.Invoke(member);
    }
}
