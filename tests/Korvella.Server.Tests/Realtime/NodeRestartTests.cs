using System.Diagnostics;
using Korvella.Server.Grains;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// A node of a PostgreSQL cluster killed the hard way and started again, with its default settings: it
/// comes back on the cluster port it kept in its data folder, takes its dead self's place in the
/// membership table and serves again at once, instead of waiting for the vote that takes over a minute.
/// Skipped without a PostgreSQL connection string. The time a restart takes is measured in bench/
/// (<c>Korvella.Load --restarts</c>); this only holds it well inside what the vote would take.
/// </summary>
public sealed class NodeRestartTests
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);

    [SkippableFact]
    public async Task A_node_killed_and_started_again_serves_on_the_port_it_kept()
    {
        Skip.If(TestDatabase.AdminConnectionString is null, $"{TestDatabase.Variable} is not set");
        await using var database = await TestDatabase.CreateAsync();
        var dataDir = Directory.CreateTempSubdirectory("korvella-restart-").FullName;
        try
        {
            int? kept = null;
            for (var start = 0; start < 4; start++)
            {
                var clock = Stopwatch.StartNew();
                using var process = await ServerProcess.StartAsync(dataDir, database.ConnectionString);
                using var http = new HttpClient { BaseAddress = process.BaseAddress, Timeout = TimeSpan.FromSeconds(5) };
                await UntilHealthyAsync(http, clock);
                Assert.NotEmpty(await new Api(http).GuestAsync());

                var port = SiloPortChoice.Stored(dataDir);
                Assert.NotNull(port);
                Assert.InRange(port.Value, 1, 32767);
                Assert.Equal(kept ?? port, port);
                kept = port;
                process.KillHard();
            }
        }
        finally
        {
            try
            {
                Directory.Delete(dataDir, true);
            }
            catch (IOException)
            {
                // Cleaned up by the system in time.
            }
        }
    }

    private static async Task UntilHealthyAsync(HttpClient http, Stopwatch sinceStart)
    {
        while (true)
        {
            try
            {
                using var answer = await http.GetAsync("health");
                if (answer.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
                // Not ready yet.
            }

            Assert.True(sinceStart.Elapsed < Generous, $"no /health within {Generous.TotalSeconds} s of the start");
            await Task.Delay(100);
        }
    }
}
