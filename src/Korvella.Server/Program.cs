using Korvella.Server.Analytics;
using Korvella.Server.Backend;
using Korvella.Server.Chat;
using Korvella.Server.Grains;
using Korvella.Server.Hosting;
using Korvella.Server.Monitoring;
using Korvella.Server.Realtime;
using Korvella.Server.Social;
using Korvella.Server.Storage;
using Korvella.Server.Tokens;

if (ServerCommandLine.WantsHelp(args))
{
    ServerCommandLine.PrintHelp(Console.Out);
    return 0;
}

WebApplication app;
try
{
    app = Program.CreateApp(args);
}
catch (StorageStartException e)
{
    // One line for the operator (and the journal) instead of a stack trace; 78 is EX_CONFIG.
    Console.Error.WriteLine("Korvella server not started: " + e.Message);
    return 78;
}
catch (Exception e) when (StorageFaults.IsUnavailable(e))
{
    Console.Error.WriteLine("Korvella server not started: " + StorageFaults.Describe(e));
    return 78;
}

await app.RunAsync();
return 0;

/// <summary>The Korvella service host: accounts and profiles, the social network, and room for realtime.</summary>
public partial class Program
{
    /// <summary>Wires the host. Tests build this very app on a loopback port with their own data folder.</summary>
    /// <param name="args">command-line arguments: ASP.NET Core's own and the flags of <c>--help</c></param>
    /// <param name="replaceServices">runs after every registration, so tests can swap the clock</param>
    public static WebApplication CreateApp(string[] args, Action<IServiceCollection>? replaceServices = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.AddKorvellaSettings(args);
        builder.AddKorvellaStorage();
        builder.AddRealtimeTokens();
        builder.AddBackend();
        builder.AddAnalytics();
        builder.AddSocial();
        builder.AddCluster();
        builder.AddRealtime();
        builder.AddMonitoring();
        replaceServices?.Invoke(builder.Services);

        var app = builder.Build();
        app.MigrateStorage();
        app.UseMetricsEndpoint();
        app.UseKorvellaPipeline();
        app.MapHealth();
        app.MapBackend();
        app.MapAnalytics();
        app.MapSocial();
        app.MapRealtime();
        app.MapChat();
        return app;
    }

    /// <summary>
    /// Builds and starts the host. Orleans takes the system's pick of a free port, which leaves a small race
    /// with other programs; a start that loses it is built again, on new ports, a few times.
    /// </summary>
    public static async Task<WebApplication> StartAppAsync(string[] args,
        Action<IServiceCollection>? replaceServices = null, int attempts = 3)
    {
        for (var attempt = 1; ; attempt++)
        {
            var app = CreateApp(args, replaceServices);
            try
            {
                await app.StartAsync();
                return app;
            }
            catch (Exception e) when (attempt < attempts && IsAddressInUse(e))
            {
                try
                {
                    await app.StopAsync();
                }
                catch (Exception)
                {
                    // What did start is torn down by the disposal below.
                }

                await app.DisposeAsync();
            }
        }
    }

    private static bool IsAddressInUse(Exception e)
    {
        for (Exception? inner = e; inner != null; inner = inner.InnerException)
        {
            if (inner is Microsoft.AspNetCore.Connections.AddressInUseException
                or System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse })
                return true;
        }

        return false;
    }
}
