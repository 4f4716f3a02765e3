using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Korvella.Server.Tests.Hosting;

/// <summary>
/// A real Korvella server in this process: the app that Program builds, on Kestrel at a free loopback port,
/// with a temporary data folder of its own (deleted on dispose) and, when asked, a fresh PostgreSQL database.
/// Tests talk to it over real HTTP through <see cref="BaseAddress"/>.
/// </summary>
public sealed class ServerInstance : IAsyncDisposable
{
    /// <summary>Settings every test server starts with: a cheap password hash and roomy rate limits.</summary>
    public static IReadOnlyDictionary<string, string> TestDefaults { get; } = new Dictionary<string, string>
    {
        ["PasswordIterations"] = "1000",
        ["Limits:AccountRequestsPerAddressPerMinute"] = "100000",
        ["Limits:RegistrationsPerAddressPerHour"] = "100000",
        ["Limits:LoginsPerAccountPerMinute"] = "1000",
        ["Limits:RecoveryMailsPerAccountPerHour"] = "1000",
        ["Limits:RequestsPerAccountPerMinute"] = "100000",
        ["Realtime:FailedLookupsPerAccountPerMinute"] = "100000",
        ["Realtime:FailedLookupsPerAddressPerMinute"] = "100000",
    };

    private readonly WebApplication _app;
    private readonly TestDatabase? _database;
    private readonly bool _ownsDataDir;

    private ServerInstance(WebApplication app, string dataDir, bool ownsDataDir, TestDatabase? database, Uri address)
    {
        _app = app;
        DataDir = dataDir;
        _ownsDataDir = ownsDataDir;
        _database = database;
        BaseAddress = address;
    }

    /// <summary>The server's root address, e.g. http://127.0.0.1:40123/.</summary>
    public Uri BaseAddress { get; }

    public string DataDir { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>Starts a server; <paramref name="settings"/> are "Korvella" settings ("Limits:MaxFriends").</summary>
    /// <param name="dataDir">reuse this folder (a restart); a new temporary one when null</param>
    /// <param name="database">keep data in this PostgreSQL database instead of SQLite</param>
    /// <param name="replaceServices">swaps services after registration (a manual clock, a log sink)</param>
    public static async Task<ServerInstance> StartAsync(IReadOnlyDictionary<string, string>? settings = null,
        string? dataDir = null, TestDatabase? database = null, Action<IServiceCollection>? replaceServices = null)
    {
        var ownsDataDir = dataDir is null;
        dataDir ??= Directory.CreateTempSubdirectory("korvella-server-test-").FullName;
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", dataDir };
        if (database is not null)
            args.AddRange(["--postgres", database.ConnectionString]);
        foreach (var (key, value) in Merge(TestDefaults, settings))
            args.Add($"--Korvella:{key}={value}");
        var app = await Program.StartAppAsync([.. args], replaceServices);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        return new ServerInstance(app, dataDir, ownsDataDir, database, new Uri(address.TrimEnd('/') + "/"));
    }

    /// <summary>A client of this server; the caller disposes it.</summary>
    public HttpClient CreateClient() => new() { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

    public T Get<T>() where T : notnull => _app.Services.GetRequiredService<T>();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_database is not null)
            await _database.DisposeAsync();
        if (_ownsDataDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open; the temporary folder is cleaned up by the system in time.
            }
        }
    }

    internal static IEnumerable<KeyValuePair<string, string>> Merge(IReadOnlyDictionary<string, string> defaults,
        IReadOnlyDictionary<string, string>? overrides)
    {
        var all = new Dictionary<string, string>(defaults);
        if (overrides is not null)
            foreach (var (key, value) in overrides)
                all[key] = value;
        return all;
    }
}
