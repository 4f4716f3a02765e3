using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Options;
using IPNetwork = System.Net.IPNetwork;

namespace Korvella.Server.Hosting;

/// <summary>
/// The reverse proxies whose X-Forwarded-For and X-Forwarded-Proto headers are believed
/// (<c>Korvella:TrustedProxies</c>: addresses and networks such as <c>127.0.0.1</c> or <c>10.0.0.0/8</c>).
/// Only a request that comes from one of them is taken to come from the player's address it names, over the
/// scheme it names; with the setting empty nothing is trusted and the headers are ignored.
/// </summary>
public static class TrustedProxies
{
    /// <summary>Reads one entry: an address (a network of one) or a network in CIDR notation.</summary>
    public static bool TryParse(string? text, out IPNetwork network)
    {
        network = default;
        var entry = text?.Trim();
        if (string.IsNullOrEmpty(entry))
            return false;
        if (IPAddress.TryParse(entry, out var address) && !entry.Contains('/'))
        {
            network = new IPNetwork(address, address.AddressFamily == AddressFamily.InterNetwork ? 32 : 128);
            return true;
        }
        // A network whose address has bits past its prefix (10.0.0.1/8) is most likely a typo: refused.
        return IPNetwork.TryParse(entry, out network)
            && IPAddress.TryParse(entry[..entry.IndexOf('/')], out var written) && written.Equals(network.BaseAddress);
    }

    /// <summary>Refuses to start with an entry that is not an address or network.</summary>
    public static bool AreValid(IEnumerable<string> entries) => entries.All(e => TryParse(e, out _));

    public static WebApplicationBuilder AddTrustedProxies(this WebApplicationBuilder builder)
    {
        builder.Services.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<ServerSettings>>((options, settings) =>
        {
            options.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            options.KnownProxies.Clear();
            options.KnownIPNetworks.Clear();
            // Each hop is unwound only while the address it came from is trusted, so a chain of trusted proxies
            // (a balancer in front of nginx) is followed to the player and a forged entry stops at the first
            // untrusted one.
            options.ForwardLimit = null;
            foreach (var entry in settings.Value.TrustedProxies)
            {
                if (!TryParse(entry, out var network))
                    continue;
                options.KnownIPNetworks.Add(network);
                if (network.BaseAddress.AddressFamily == AddressFamily.InterNetwork)
                    options.KnownIPNetworks.Add(new IPNetwork(network.BaseAddress.MapToIPv6(), 96 + network.PrefixLength));
            }
        });
        return builder;
    }

    /// <summary>
    /// Puts the forwarded headers first in the pipeline, only when proxies are configured: the middleware
    /// itself would believe every peer if it were given none.
    /// </summary>
    public static WebApplication UseTrustedProxies(this WebApplication app)
    {
        if (app.Services.GetRequiredService<IOptions<ServerSettings>>().Value.TrustedProxies.Count > 0)
            app.UseForwardedHeaders();
        return app;
    }
}
