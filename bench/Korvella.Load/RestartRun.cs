using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Korvella.Load;

/// <summary>
/// A node on PostgreSQL killed the hard way (SIGKILL, no shutdown code) and started again, over and over:
/// how long from each start until <c>/health</c> answers 200. The real server process
/// (<c>dotnet Korvella.Server.dll</c>) with its default settings, on one loopback HTTP port and one data
/// folder for the whole run, in a fresh database dropped at the end. Each start is given two minutes.
/// dotnet run -c Release --project bench/Korvella.Load -- --restarts 20 --postgres "Host=...;Database=postgres"
/// </summary>
public static class RestartRun
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(2);

    /// <param name="restarts">how many times the node is killed and started again</param>
    /// <param name="adminConnectionString">a PostgreSQL login that may create and drop a database</param>
    /// <param name="newPortEachStart">forget the kept cluster port before each start, to compare</param>
    public static async Task<int> RunAsync(int restarts, string adminConnectionString, bool newPortEachStart)
    {
        var database = "korvella_restarts_" + Guid.NewGuid().ToString("N")[..12];
        await ExecuteAsync(adminConnectionString, $"CREATE DATABASE {database}");
        var connectionString = new NpgsqlConnectionStringBuilder(adminConnectionString) { Database = database }.ToString();
        var dataDir = Directory.CreateTempSubdirectory("korvella-restarts-").FullName;
        var port = FreePort();
        Console.WriteLine($"Korvella restart run: {restarts} SIGKILL restarts of one node on PostgreSQL, " +
                          $"http://127.0.0.1:{port}, loopback only");
        Console.WriteLine("| start | seconds to /health | cluster port |");
        Console.WriteLine("|---|---|---|");
        var times = new List<double>();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        try
        {
            // Start 0 is the node's first: it creates the schema and chooses its cluster port.
            for (var i = 0; i <= restarts; i++)
            {
                if (newPortEachStart)
                    File.Delete(Path.Combine(dataDir, "silo-port"));
                using var server = Start(port, dataDir, connectionString);
                var clock = Stopwatch.StartNew();
                var healthy = await WaitHealthyAsync(http, port, server);
                var seconds = clock.Elapsed.TotalSeconds;
                var kept = File.Exists(Path.Combine(dataDir, "silo-port"))
                    ? File.ReadAllText(Path.Combine(dataDir, "silo-port")).Trim()
                    : "-";
                Console.WriteLine(healthy
                    ? $"| {(i == 0 ? "first" : i.ToString(CultureInfo.InvariantCulture))} | {seconds:F2} | {kept} |"
                    : $"| {i} | no answer within {StartLimit.TotalSeconds:F0} s | {kept} |");
                if (i > 0)
                    times.Add(healthy ? seconds : double.PositiveInfinity);
                server.Kill(entireProcessTree: true);
                await server.WaitForExitAsync();
            }
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            await ExecuteAsync(adminConnectionString, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            Directory.Delete(dataDir, recursive: true);
        }

        times.Sort();
        Console.WriteLine();
        Console.WriteLine($"restarts: {times.Count}, median {times[times.Count / 2]:F2} s, " +
                          $"lowest {times[0]:F2} s, highest {times[^1]:F2} s, " +
                          $"within 5 s: {times.Count(t => t <= 5)}");
        return times.All(t => t <= 5) ? 0 : 1;
    }

    private static Process Start(int port, string dataDir, string postgres)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Korvella.Server.dll"),
                     "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--postgres", postgres,
                     "--Logging:LogLevel:Default=Warning",
                 })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task<bool> WaitHealthyAsync(HttpClient http, int port, Process server)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < StartLimit && !server.HasExited)
        {
            try
            {
                using var answer = await http.GetAsync($"http://127.0.0.1:{port}/health");
                if (answer.IsSuccessStatusCode)
                    return true;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // Not listening yet.
            }

            await Task.Delay(50);
        }

        return false;
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
