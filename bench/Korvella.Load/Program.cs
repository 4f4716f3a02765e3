using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Korvella.Protocol;
using Korvella.Server.Hosting;
using Korvella.Server.Storage;
using Korvella.Server.Tokens;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Korvella.Load;

/// <summary>
/// A swarm of simulated players in rooms of four against our server and against a bare relay, on
/// loopback only. Every phase has a fixed length and the run ends by itself.
/// dotnet run -c Release --project bench/Korvella.Load -- --connections 1000,10000 --seconds 10
/// </summary>
public static class LoadProgram
{
    public static async Task<int> Main(string[] args)
    {
        if (args is ["--serve", var kind, "--port", var portText, "--key", var key])
        {
            var port = int.Parse(portText, CultureInfo.InvariantCulture);
            if (kind == "floor")
            {
                if (Environment.GetEnvironmentVariable("KORVELLA_LOAD_GC") == "1")
                    _ = ReportCollectionsAsync();
                await FloorRelay.RunAsync(port);
                return 0;
            }

            var data = Directory.CreateTempSubdirectory("korvella-load-").FullName;
            var server = global::Program.CreateApp([
                "--urls", $"http://127.0.0.1:{port}", "--data-dir", data, $"--Korvella:SigningKey={key}",
                "--Logging:LogLevel:Default=Warning", "--Logging:LogLevel:Orleans=Error",
                // Full speed is what is measured here, so the per-connection flood limits are lifted.
                "--Korvella:Realtime:FramesPerSecond=10000000", "--Korvella:Realtime:FrameBurst=10000000",
                "--Korvella:Realtime:SendQueueLimit=1000000",
                // KORVELLA_LOAD_SERVER_ARGS: more settings for the server under test, to try one out.
                .. (Environment.GetEnvironmentVariable("KORVELLA_LOAD_SERVER_ARGS") ?? "").Split(' ',
                    StringSplitOptions.RemoveEmptyEntries),
            ]);
            await server.StartAsync();
            Console.WriteLine("READY");
            if (Environment.GetEnvironmentVariable("KORVELLA_LOAD_GC") == "1")
                _ = ReportCollectionsAsync();
            await server.WaitForShutdownAsync();
            return 0;
        }

        if (Array.IndexOf(args, "--restarts") >= 0)
        {
            var postgres = Option("--postgres", Environment.GetEnvironmentVariable("KORVELLA_TEST_POSTGRES") ?? "");
            if (postgres.Length == 0)
            {
                Console.Error.WriteLine("--restarts needs --postgres CONNECTION or KORVELLA_TEST_POSTGRES");
                return 2;
            }

            return await RestartRun.RunAsync(int.Parse(Option("--restarts", "20"), CultureInfo.InvariantCulture),
                postgres, args.Contains("--new-port-each-start"));
        }

        var connections = Option("--connections", "1000,10000").Split(',').Select(int.Parse).ToArray();
        var seconds = double.Parse(Option("--seconds", "10"), CultureInfo.InvariantCulture);
        var targets = Option("--targets", "floor,korvella").Split(',');
        // "free": every player raises events of its own; "match": the four players of a room play
        // real matches in turn (the traffic the referee judges; target "referee" starts them).
        var traffic = Option("--traffic", targets.Contains("referee") ? "match" : "free");
        // One loopback source address has ports for about 28,000 connections to one server: above 20,000
        // players they leave from 127.0.0.1, 127.0.0.2, … in turn, 20,000 or fewer from each.
        var addresses = int.Parse(Option("--client-addresses", "0"), CultureInfo.InvariantCulture);
        Console.WriteLine(
            $"Korvella load run: {Environment.ProcessorCount} cores, {seconds} s per phase, {traffic} traffic, " +
            "loopback only");
        Console.WriteLine(
            "| target | connections | phase | events/s delivered | p50 ms | p99 ms | server CPU (cores) | " +
                          "server resident (MiB) | server memory per connection (KiB) | dropped | refused | matches | " +
                          "stalls | players' CPU (cores) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var n in connections)
        {
            foreach (var target in targets)
            {
                await RunAsync(target, n, seconds, traffic == "match",
                    addresses > 0 ? addresses : (n + PlayersPerAddress - 1) / PlayersPerAddress);
                await SettleAsync();
            }
        }

        return 0;

        string Option(string name, string fallback)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }
    }

    private const int PlayersPerAddress = 20_000;

    /// <summary>How long each phase runs before it is measured.</summary>
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Between two targets: the players of the last one are collected and the sockets and the process it
    /// left behind are given a moment, so that the next target is measured by a client without their
    /// garbage and on a machine without their teardown.
    /// </summary>
    private static async Task SettleAsync()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        await Task.Delay(TimeSpan.FromSeconds(2));
    }

    private static async Task RunAsync(string target, int count, double seconds, bool matches, int addresses)
    {
        var sources = addresses <= 1
            ? [null]
            : Enumerable.Range(1, addresses).Select(i => LoadClient.From(new System.Net.IPAddress([127, 0, 0, (byte)i])))
                .ToArray();
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var port = FreePort();
        using var child = StartServer(target, port, key);
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds * 2 + 300));
        try
        {
            await WaitReadyAsync(child, stop.Token);
            child.Refresh();
            var baseline = child.WorkingSet64;
            var meter = new Meter();
            var clients = Enumerable.Range(0, count).Select(i => new LoadClient(i, meter)).ToArray();
            var tokens = Tokens(key);
            var appId = new ServerSettings().RealtimeAppId;
            var gate = new SemaphoreSlim(64);
            // Creators first, so every join finds its room.
            foreach (var wave in new[] { clients.Where(c => c.Index % 4 == 0), clients.Where(c => c.Index % 4 != 0) })
            {
                await Task.WhenAll(wave.Select(async c =>
                {
                    await gate.WaitAsync(stop.Token);
                    try
                    {
                        var room = $"load-{c.Index / 4}";
                        if (target == "floor")
                        {
                            await c.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/relay?room={room}"), null, stop.Token,
                                sources[c.Index % sources.Length]);
                            return;
                        }

                        var user = c.UserId;
                        var auth = new FrameWriter(OpCode.Authenticate).Name(appId).Name("load").Name(user)
                            .StringTable(new Dictionary<string, string>
                            {
                                ["username"] = user,
                                ["Token"] = tokens.Issue(user),
                            })
                            .ToArray();
                        await c.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/realtime"), auth, stop.Token,
                            sources[c.Index % sources.Length]);
                        await c.EnterRoomAsync(room, stop.Token, matches ? MatchTable : null);
                    }
                    finally
                    {
                        gate.Release();
                    }
                }));
            }

            // The floor's rooms fill as members connect; a moment lets the last ones settle.
            await Task.Delay(500);
            using var receiving = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            var readers = clients.Select(c => Task.Run(() => c.ReceiveAsync(receiving.Token))).ToArray();

            // One driver per room for the whole run: a match goes on from one phase into the next.
            var drivers = matches
                ? clients.Chunk(4).Select((room, i) => new MatchDriver(room, target == "referee", i)).ToArray()
                : [];
            // Idle first: every player connected and in its room, nobody sending; what the server spends then
            // is what its connections cost by themselves (pings, timers).
            foreach (var phase in new[] { "idle", "match pace", "full speed" })
            {
                using var phaseEnd = new CancellationTokenSource(TimeSpan.FromSeconds(seconds) + WarmUp);
                var senders = phase == "idle"
                    ? [Task.Delay(TimeSpan.FromSeconds(seconds) + WarmUp)]
                    : matches
                    ? drivers.Select(d => Task.Run(() => d.RunAsync(
                        phase == "match pace" ? TimeSpan.FromMilliseconds(250) : null, phaseEnd.Token))).ToArray()
                    : clients.Select(c => Task.Run(async () =>
                {
                    try
                    {
                        if (phase == "match pace")
                        {
                            // One event a second per player, spread over the second.
                            await Task.Delay(Random.Shared.Next(1000), phaseEnd.Token);
                            using var tick = new PeriodicTimer(TimeSpan.FromSeconds(1));
                            do
                                await c.SendEventAsync();
                            while (await tick.WaitForNextTickAsync(phaseEnd.Token));
                        }
                        else
                        {
                            while (!phaseEnd.IsCancellationRequested)
                                await c.SendEventAsync();
                        }
                    }
                    catch (Exception e) when (e is OperationCanceledException
                                               or System.Net.WebSockets.WebSocketException)
                    {
                        // The phase is over.
                    }
                })).ToArray();
                // A phase's first moments, every player starting at once, are not what it measures: in them
                // the floor's p99 at a match's pace was 20 to 40 ms, against under 2 ms in every half second
                // after, and it swayed the whole phase's p99.
                await Task.Delay(WarmUp);
                var cpuBefore = child.TotalProcessorTime;
                var ownCpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
                var wall = Stopwatch.StartNew();
                meter.Start();
                await Task.WhenAll(senders);
                // Let what is in flight arrive before counting stops.
                await Task.Delay(1000);
                meter.Stop();
                child.Refresh();
                var cores = (child.TotalProcessorTime - cpuBefore).TotalSeconds / wall.Elapsed.TotalSeconds;
                // The server's resident memory at the end of the phase, less what it had before any player came.
                var resident = child.WorkingSet64;
                var perConnection = (resident - baseline) / 1024.0 / count;
                // The players run in this process: when they take the machine's other cores, they, not the
                // server, may be what limits a phase.
                var ownCores = (Process.GetCurrentProcess().TotalProcessorTime - ownCpuBefore).TotalSeconds
                               / wall.Elapsed.TotalSeconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {target} | {count} | {phase} | {meter.AllDelivered / seconds:F0} | " +
                    $"{meter.Quantile(0.5):F2} | " +
                    $"{meter.Quantile(0.99):F2} | {cores:F2} | {resident / 1048576.0:F0} | {perConnection:F1} | " +
                    $"{meter.DroppedCount} | " +
                    $"{meter.RefusedCount} | {drivers.Sum(d => d.Matches)} | {drivers.Sum(d => d.Stalls)} | " +
                    $"{ownCores:F2} |"));
            }

            receiving.Cancel();
            await Task.WhenAll(clients.Select(c => c.CloseAsync()));
            await Task.WhenAll(readers);
        }
        catch (Exception e)
        {
            Console.WriteLine($"| {target} | {count} | failed: {e.GetType().Name}: {e.Message} |");
        }
        finally
        {
            if (!child.HasExited)
                child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
        }
    }

    /// <summary>
    /// KORVELLA_LOAD_GC=1: the server under test (and the floor) tells every second how long collections
    /// paused it, and its thread pool.
    /// </summary>
    private static async Task ReportCollectionsAsync()
    {
        using var tick = new PeriodicTimer(TimeSpan.FromSeconds(1));
        // The runtime's totals count from process start, so the last reading is kept and
        // subtracted to get one second's share. The collection counts are printed as running
        // totals.
        var paused = GC.GetTotalPauseDuration();
        var items = ThreadPool.CompletedWorkItemCount;
        while (await tick.WaitForNextTickAsync())
        {
            var done = ThreadPool.CompletedWorkItemCount;
            var now = GC.GetTotalPauseDuration();
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            // Goes to standard error, which StartServer does not redirect: the text reaches the
            // console and stays out of the stream searched for READY.
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"gc: paused {(now - paused).TotalMilliseconds:F1} ms this second; collections " +
                $"{GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}; last pause " +
                $"{info.PauseDurations[0].TotalMilliseconds:F1} ms (gen {info.Generation}); heap " +
                $"{info.HeapSizeBytes / 1048576} MiB; threads {ThreadPool.ThreadCount}, " +
                $"queued {ThreadPool.PendingWorkItemCount}, work items {done - items} this second"));
            paused = now;
            items = done;
        }
    }

    /// <summary>A table of four that the referee can build a match from: the classic variant, seat 0 first.</summary>
    private static readonly Dictionary<string, WireValue> MatchTable = new()
    {
        ["m"] = WireValue.Of("ClassicFourPlayer0"),
        ["fp"] = WireValue.Of(0),
    };

    private static Process StartServer(string target, int portNumber, string key)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // When the program runs through the dotnet host, the process path names the host, so the
        // assembly has to come first among the arguments. Its own executable needs no such
        // argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(LoadClient).Assembly.Location);
        var port = portNumber.ToString(CultureInfo.InvariantCulture);
        foreach (var a in new[] { "--serve", target, "--port", port, "--key", key })
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    private static async Task WaitReadyAsync(Process child, CancellationToken cancel)
    {
        // Lines before READY are read and dropped. A null line means the child closed its output,
        // usually by exiting, and leads to the exception instead of a wait until the time limit.
        while (await child.StandardOutput.ReadLineAsync(cancel) is { } line)
        {
            if (line == "READY")
                return;
        }

        throw new InvalidOperationException("The server process ended before it was ready.");
    }

    private static RealtimeTokens Tokens(string key)
    {
        var settings = Options.Create(new ServerSettings { SigningKey = key });
        return new RealtimeTokens(new SigningKey(settings, new DataFolder(settings), NullLogger<SigningKey>.Instance),
            settings, TimeProvider.System);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port. The listener is closed on return, because
        // the child has to bind that port itself.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
