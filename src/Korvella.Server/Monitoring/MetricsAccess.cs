using System.Net;

namespace Korvella.Server.Monitoring;

/// <summary>
/// Who may read the metrics: a request for the configured path, straight from an allowed network (loopback
/// by default), without the headers a reverse proxy adds. A request that fails is left to the rest of the
/// pipeline, which does not know the path: it sees an address that does not exist.
/// </summary>
public sealed class MetricsAccess
{
    private static readonly IPNetwork[] Loopback = [IPNetwork.Parse("127.0.0.0/8"), IPNetwork.Parse("::1/128")];

    private readonly PathString _path;
    private readonly IPNetwork[] _allowed;

    public MetricsAccess(MetricsSettings settings)
    {
        _path = new PathString(settings.Path);
        _allowed = settings.AllowedNetworks.Length == 0
            ? Loopback
            : [.. settings.AllowedNetworks.Select(n => IPNetwork.Parse(n.Trim()))];
    }

    public bool Allows(HttpContext context) =>
        context.Request.Path.Equals(_path, StringComparison.OrdinalIgnoreCase)
        && HttpMethods.IsGet(context.Request.Method)
        && !context.Request.Headers.ContainsKey("X-Forwarded-For")
        && !context.Request.Headers.ContainsKey("Forwarded")
        && Allows(context.Connection.RemoteIpAddress);

    /// <summary>Whether <paramref name="remote"/> is inside an allowed network (an IPv4 peer seen as IPv6 too).</summary>
    public bool Allows(IPAddress? remote)
    {
        if (remote is null)
            return false;
        if (remote.IsIPv4MappedToIPv6)
            remote = remote.MapToIPv4();
        foreach (var network in _allowed)
        {
            if (network.Contains(remote))
                return true;
        }

        return false;
    }
}
