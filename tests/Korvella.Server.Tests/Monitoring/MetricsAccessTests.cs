/*
 * Builds the access rule directly from settings and asks it about parsed addresses, so no server
 * or socket is involved.
 */
using System.Net;
using Korvella.Server.Monitoring;

namespace Korvella.Server.Tests.Monitoring;

/// <summary>Which peers may read the metrics: loopback unless networks are named, then those only.</summary>
public sealed class MetricsAccessTests
{
    [Theory]
    [InlineData("", "127.0.0.1", true)]
    [InlineData("", "127.8.9.10", true)]
    [InlineData("", "::1", true)]
    [InlineData("", "::ffff:127.0.0.1", true)]
    [InlineData("", "10.0.0.5", false)]
    [InlineData("", "203.0.113.9", false)]
    [InlineData("", "::ffff:203.0.113.9", false)]
    [InlineData("10.0.0.0/8", "10.200.1.2", true)]
    [InlineData("10.0.0.0/8", "::ffff:10.200.1.2", true)]
    [InlineData("10.0.0.0/8", "127.0.0.1", false)]
    [InlineData("10.0.0.0/8", "11.0.0.1", false)]
    [InlineData("10.0.0.0/8,127.0.0.0/8", "127.0.0.1", true)]
    [InlineData("fd00::/8", "fd12::1", true)]
    [InlineData("fd00::/8", "fe80::1", false)]
    public void Only_peers_inside_the_allowed_networks_read_the_metrics(string networks, string peer, bool allowed)
    {
        // Removing empty entries turns "" into an empty array, the no-networks case, instead of
        // one blank network.
        var access = new MetricsAccess(new MetricsSettings
        {
            AllowedNetworks = networks.Split(',', StringSplitOptions.RemoveEmptyEntries),
        });
        Assert.Equal(allowed, access.Allows(IPAddress.Parse(peer)));
    }

    /// <summary>
    /// A null address must not count as loopback, even under default settings.
    /// </summary>
    [Fact]
    public void A_request_without_a_known_peer_is_refused() =>
        Assert.False(new MetricsAccess(new MetricsSettings()).Allows((IPAddress?)null));
}
