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

    /// <summary>Malformed frames a connection may send before it is closed.</summary>
    public int MalformedFrameLimit { get; set; } = 20;

    /// <summary>Frames waiting to go out to one connection before it counts as too slow and is closed.</summary>
    public int SendQueueLimit { get; set; } = 1024;

    /// <summary>Time a new connection has to authenticate.</summary>
    public TimeSpan AuthenticationTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(15);

    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The Orleans cluster this node belongs to; nodes with the same id and database form one.</summary>
    public string ClusterId { get; set; } = "korvella";

    public string ServiceId { get; set; } = "korvella";

    /// <summary>The port nodes talk to each other on; 0 picks a free one (enough for a single node).</summary>
    public int SiloPort { get; set; }

    /// <summary>The address other nodes reach this one at; loopback when unset.</summary>
    public string? AdvertisedAddress { get; set; }
}
