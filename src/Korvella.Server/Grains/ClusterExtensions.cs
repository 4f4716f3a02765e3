using System.Net;
using System.Net.Sockets;
using Korvella.Server.Hosting;
using Korvella.Server.Realtime;
using Orleans.Configuration;

namespace Korvella.Server.Grains;

/// <summary>
/// Makes this host an Orleans node. Alone (no PostgreSQL) it clusters with itself on loopback; with a
/// PostgreSQL connection string every node that shares the database and cluster id joins one cluster
/// through the ADO.NET membership table. Grain state lives in memory either way: rooms, lobbies and
/// presence last as long as their players are connected.
/// </summary>
public static class ClusterExtensions
{
    public static WebApplicationBuilder AddCluster(this WebApplicationBuilder builder)
    {
        var realtime = builder.Configuration.GetSection(RealtimeSettings.Section).Get<RealtimeSettings>() ?? new();
        var settings = builder.Configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new();
        var postgres = settings.Postgres;
        var address = string.IsNullOrWhiteSpace(realtime.AdvertisedAddress)
            ? IPAddress.Loopback
            : IPAddress.Parse(realtime.AdvertisedAddress);
        var kept = realtime.SiloPort == 0 && !string.IsNullOrWhiteSpace(postgres)
            ? KeptSiloPort(builder, settings, address)
            : null;
        var siloPort = kept?.Port ?? (realtime.SiloPort != 0 ? realtime.SiloPort : FreeLoopbackPort());
        var gatewayPort = FreeLoopbackPort();
        // Orleans places each new grain through a retry pipeline that logs two Information lines per
        // activation, even when the first attempt works: a join by a guessed code would write two lines
        // each. Retries that do happen are logged as warnings; misses are counted in the metrics.
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        builder.UseOrleans(silo =>
        {
            if (string.IsNullOrWhiteSpace(postgres))
            {
                silo.UseLocalhostClustering(siloPort, gatewayPort, serviceId: realtime.ServiceId,
                    clusterId: realtime.ClusterId);
            }
            else
            {
                ClusterSchema.Ensure(postgres);
                silo.Configure<ClusterOptions>(o =>
                {
                    o.ClusterId = realtime.ClusterId;
                    o.ServiceId = realtime.ServiceId;
                });
                silo.UseAdoNetClustering(o =>
                {
                    o.Invariant = "Npgsql";
                    o.ConnectionString = postgres;
                });
                silo.ConfigureEndpoints(address, siloPort, gatewayPort, listenOnAnyHostAddress: false);
                // The default directory forgets the grains it held for a node that dies, and their
                // activations elsewhere go with it: a room on a surviving node would lose its members. The
                // distributed directory hands a dead node's part over and keeps them.
#pragma warning disable ORLEANSEXP003 // Marked experimental in Orleans 10; chosen for the reason above.
                silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
            }

            silo.AddMemoryGrainStorageAsDefault();
        });
        if (kept is not null)
        {
            // After the silo's own hosted service, so it runs once the node is up on the port.
            builder.Services.AddSingleton(kept);
            builder.Services.AddHostedService<SiloPortKeeper>();
        }

        return builder;
    }

    // A node of a PostgreSQL cluster comes back on the port it had, so that it takes its dead self's place
    // in the membership table at once (see SiloPortChoice); the keeper runs after the silo has started.
    private static SiloPortKeeper.Choice KeptSiloPort(WebApplicationBuilder builder, ServerSettings settings,
        IPAddress address)
    {
        var dataDir = settings.ResolveDataDir();
        var stored = SiloPortChoice.Stored(dataDir);
        var port = SiloPortChoice.Choose(address, stored, SiloPortChoice.FromHttpUrls(builder.Configuration["urls"]),
            out var fromStore);
        return new SiloPortKeeper.Choice(dataDir, port, stored, fromStore);
    }

    // Orleans needs its ports up front; the system's pick of a free one leaves a small race that a
    // retry of the start covers, and a fixed SiloPort setting avoids.
    private static int FreeLoopbackPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
