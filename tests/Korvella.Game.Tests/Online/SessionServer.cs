using Korvella.Server.Coins;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Korvella.Game.Tests.Online;

/// <summary>
/// A real Korvella server for the tests of a class: the app the server's Program builds, on Kestrel at a
/// free loopback port, with a temporary data folder (its outbox holds the recovery mails).
/// </summary>
public class SessionServer : IAsyncLifetime
{
    private static readonly string[] Settings =
    [
        "PasswordIterations=1000", "Limits:AccountRequestsPerAddressPerMinute=100000",
        "Limits:RegistrationsPerAddressPerHour=100000", "Limits:LoginsPerAccountPerMinute=1000",
        "Limits:RecoveryMailsPerAccountPerHour=1000", "Limits:RequestsPerAccountPerMinute=100000",
    ];

    private WebApplication? _app;

    /// <summary>Settings of a fixture for tests that need the server set otherwise ("Realtime:...=...").</summary>
    protected virtual string[] ExtraSettings => [];

    public string DataDir { get; } = Directory.CreateTempSubdirectory("korvella-session-server-").FullName;

    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>The server's services, for tests that look at what it stored.</summary>
    public IServiceProvider Services => _app?.Services ?? throw new InvalidOperationException("not started");

    public async Task InitializeAsync()
    {
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--data-dir", DataDir };
        args.AddRange(Settings.Concat(ExtraSettings).Select(s => "--Korvella:" + s));
        _app = await Program.StartAppAsync([.. args]);
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        BaseAddress = new Uri(address.TrimEnd('/') + "/");
    }

    /// <summary>
    /// Gives an account coins (or takes them, for a negative <paramref name="amount"/>) through the server's
    /// ledger, as the server's own payments do; the game sees them on its next read of the balance.
    /// </summary>
    public async Task<long> GrantCoinsAsync(string accountId, long amount)
    {
        var change = await Services.GetRequiredService<CoinLedger>()
            .ApplyAsync(accountId, amount, "test-grant", Guid.NewGuid().ToString("N"));
        if (change.Outcome != CoinChangeOutcome.Applied)
            throw new InvalidOperationException($"The ledger refused {amount} coins for {accountId}: {change.Outcome}");
        return change.Balance;
    }

    /// <summary>The recovery mails written so far, as text.</summary>
    public IReadOnlyList<string> OutboxMails()
    {
        var folder = Path.Combine(DataDir, "outbox");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.eml").Order().Select(File.ReadAllText).ToList()
            : [];
    }

    public async Task DisposeAsync()
    {
        if (_app != null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
        }

        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still open; the system cleans its temporary folder in time.
        }
    }
}
