namespace Korvella.Server.Monitoring;

/// <summary>
/// The metrics endpoint, bound from "Korvella:Metrics" (e.g. <c>--Korvella:Metrics:AllowedNetworks:0=10.0.0.0/8</c>).
/// It is for the monitoring system only, never for players: it answers direct requests from the allowed
/// networks and nothing that came through a proxy.
/// </summary>
public sealed class MetricsSettings
{
    public const string Section = "Korvella:Metrics";

    /// <summary>Whether the endpoint answers at all; the counters are kept either way.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Where it answers, in the Prometheus text format.</summary>
    public string Path { get; set; } = "/metrics";

    /// <summary>
    /// Networks (CIDR) whose requests it answers; loopback only when unset. Everyone else gets the 404 of
    /// an address that does not exist.
    /// </summary>
    public string[] AllowedNetworks { get; set; } = [];
}
