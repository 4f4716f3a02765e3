namespace Korvella.Server.Realtime;

/// <summary>
/// Settings of the room and chat endpoints and of the node's place in the cluster, bound from
/// "Korvella:Realtime" (e.g. <c>--Korvella:Realtime:FramesPerSecond=200</c>).
/// </summary>
public sealed class RealtimeSettings
{
    public const string Section = "Korvella:Realtime";

    /// <summary>Average frames a second one connection may send.</summary>
    public double FramesPerSecond { get; set; } = 50;

    /// <summary>Frames a connection may send at once above the average before it is throttled.</summary>
    public int FrameBurst { get; set; } = 100;

    /// <summary>
    /// Seconds a connection may go on sending over its frame budget (refused frames with less than a second
    /// between them) before it is closed, however it paces itself; an honest burst is never refused at all.
    /// </summary>
    public double FloodSeconds { get; set; } = 3;

    /// <summary>Chat events (phrases and emoji) one member may send a second on average.</summary>
    public double ChatPerSecond { get; set; } = 1;

    /// <summary>Chat events one member may send at once above the average.</summary>
    public int ChatBurst { get; set; } = 3;

    /// <summary>
    /// Longest text of a chat event, in characters: the phrase and the sender's id. The game's longest
    /// phrase with an account id is under a quarter of it, and a device draws 120 characters at most.
    /// </summary>
    public int ChatTextLength { get; set; } = 200;

    /// <summary>
    /// Room lookups by name that find nothing one account may make in a minute (on one node) before its
    /// lookups are refused for a while; a friend who mistypes a code a few times stays well inside it.
    /// </summary>
    public int FailedLookupsPerAccountPerMinute { get; set; } = 10;

    /// <summary>
    /// The same for one remote address, whatever the accounts behind it: larger, as players behind one
    /// router share it.
    /// </summary>
    public int FailedLookupsPerAddressPerMinute { get; set; } = 60;

    /// <summary>Malformed frames a connection may send before it is closed.</summary>
    public int MalformedFrameLimit { get; set; } = 20;

    /// <summary>Frames waiting to go out to one connection before it counts as too slow and is closed.</summary>
    public int SendQueueLimit { get; set; } = 1024;

    /// <summary>Time a new connection has to authenticate.</summary>
    public TimeSpan AuthenticationTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Quiet time after which the server pings a client; with <see cref="KeepAliveTimeout"/> it bounds how
    /// long a vanished client keeps its place (here a minute at most). Each socket's keep-alive timer ticks
    /// every quarter of the shorter of the two, which at ten thousand connections is thousands of timer
    /// callbacks a second: 15 s cost the relay about a sixth of its CPU at a match's pace. The game's clients
    /// ping the server every 15 s themselves, which keeps their routes open.
    /// </summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long the server waits for the answer to its ping before it drops the connection.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Seconds a player has for each step of a turn (a roll, a choice, the hand-on).</summary>
    public double TurnSeconds { get; set; } = 20;

    /// <summary>
    /// Seconds the referee waits beyond <see cref="TurnSeconds"/> before a silent seat counts as gone:
    /// room for animations and a slow network.
    /// </summary>
    public double TurnGraceSeconds { get; set; } = 10;

    /// <summary>Extra seconds the first turn of a match may take: every device loads the board first.</summary>
    public double MatchStartSeconds { get; set; } = 15;

    /// <summary>
    /// Seconds a member whose connection dropped mid-match keeps its seat, waiting for the same account
    /// to come back; 0 lets it leave at once. It must cover a device started again: a headless restart,
    /// login and return take about a second, a slow desktop's cold start and login 15 to 20, and the
    /// player has to start the game again first. Its cost falls on the others: each turn of the away seat
    /// in that time waits out its whole turn clock, which also still takes the seat out.
    /// </summary>
    public double RejoinGraceSeconds { get; set; } = 45;

    /// <summary>
    /// Seconds the players of a finished match have, from the first accept, for every one of them to accept the
    /// rematch; then it is off.
    /// </summary>
    public double RematchSeconds { get; set; } = 15;

    /// <summary>
    /// Seconds the private room made for a rematch waits for its first player; nobody by then, and it goes.
    /// </summary>
    public double RematchRoomSeconds { get; set; } = 60;

    /// <summary>How often a room with a running match looks at its clock.</summary>
    public TimeSpan RefereeTick { get; set; } = TimeSpan.FromMilliseconds(500);

    /// <summary>The Orleans cluster this node belongs to; nodes with the same id and database form one.</summary>
    public string ClusterId { get; set; } = "korvella";

    public string ServiceId { get; set; } = "korvella";

    /// <summary>The port nodes talk to each other on; 0 picks a free one (enough for a single node).</summary>
    public int SiloPort { get; set; }

    /// <summary>The address other nodes reach this one at; loopback when unset.</summary>
    public string? AdvertisedAddress { get; set; }
}
