using Korvella.Server.Analytics;
using Korvella.Server.Backend;
using Korvella.Server.Chat;
using Korvella.Server.Grains;
using Korvella.Server.Hosting;
using Korvella.Server.Realtime;
using Korvella.Server.Social;
using Korvella.Server.Storage;
using Korvella.Server.Tokens;

if (ServerCommandLine.WantsHelp(args))
{
    ServerCommandLine.PrintHelp(Console.Out);
    return;
}

var app = Program.CreateApp(args);
await app.RunAsync();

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
        replaceServices?.Invoke(builder.Services);

        var app = builder.Build();
        app.MigrateStorage();
        app.UseKorvellaPipeline();
        app.MapHealth();
        app.MapBackend();
        app.MapAnalytics();
        app.MapSocial();
        app.MapRealtime();
        app.MapChat();
        return app;
    }
}
