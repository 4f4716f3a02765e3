/*
 * Starts the server on storage it cannot use, or takes the space away while it runs, and checks
 * what clients, health polls and the operator get to see. Some tests start it through
 * ServerInstance, where a refused start surfaces as a StorageStartException and services such as
 * the clock can be replaced. Others go through RunServerAsync, which runs the server as a child
 * process, because the exit code and the text on standard error exist only there. The tests that
 * need a ScratchMount check its SkipReason before creating one.
 */
using System.Diagnostics;
using System.Net;
using Korvella.Platform.Backend;
using Korvella.Server.Storage;
using Korvella.Server.Tests.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korvella.Server.Tests.Storage;

/// <summary>A real server whose data folder runs full or turns read-only, and one started on such a folder.</summary>
public sealed class StorageFaultServerTests
{
    /// <summary>
    /// A disk that runs full under the server. (Turning a mount read-only under it is refused by the kernel
    /// while SQLite holds its files open for writing; the read-only folder is covered at start below.)
    /// </summary>
    [SkippableFact]
    public async Task Writes_on_a_full_disk_answer_503_and_health_says_unhealthy_until_it_recovers()
    {
        Skip.If(ScratchMount.SkipReason is not null, ScratchMount.SkipReason);
        // Declared outside the server's block, so the server is disposed and lets go of its files
        // before the mount goes away.
        using var mount = ScratchMount.Create(4096);
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        var logs = new LogCapture();
        await using (var server = await ServerInstance.StartAsync(dataDir: Path.Combine(mount.Path, "data"),
                         replaceServices: services =>
                         {
                             // The server takes its time from this clock, so the test can step
                             // over the probe interval below instead of waiting for it.
                             services.AddSingleton<TimeProvider>(clock);
                             services.AddSingleton<ILoggerProvider>(logs);
                         }))
        {
            using var http = server.CreateClient();
            var api = new Api(http);
            // Signing in must come before the disk is filled: creating an account is itself a
            // write, as the refused login further down shows.
            await api.GuestAsync();
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("health")).StatusCode);

            mount.Fill();
            var value = new string('x', 9000);
            // A new key each round gives every request something new to store, 9000 characters at
            // a time. All five must get the same answer, so a refusal may not change how the next
            // one is reported.
            for (var i = 0; i < 5; i++)
            {
                var (status, body) = await api.PostAsync("user-data/update",
                    new { data = new Dictionary<string, string> { [$"K{i}"] = value } });
                Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
                Assert.Equal("StorageUnavailable", body.GetProperty("code").GetString());
                Assert.Equal("The server cannot save right now; try again in a moment.",
                    body.GetProperty("message").GetString());
            }
            // The game's client sees the server's code and message, not a lost connection.
            using var client = new BackendClient(new BackendClientOptions { BaseAddress = server.BaseAddress, TitleId = "4B7E" });
            // The fresh Guid names an account that cannot exist yet, so the login has to write one
            // and meets the full disk.
            var refused = await Assert.ThrowsAsync<BackendException>(() =>
                client.LoginWithCustomIdAsync("storage-" + Guid.NewGuid(), createAccount: true));
            Assert.Equal(BackendErrorCodes.StorageUnavailable, refused.Error.Code);

            var health = await http.GetAsync("health");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
            Assert.Equal("Unhealthy", await health.Content.ReadAsStringAsync());
            // Five updates and a login were refused by now, yet the log may hold this text only
            // once; logging it for each refused request would fail here.
            Assert.Single(logs.Lines, l => l.Contains("Storage fault, writes are refused"));

            mount.Free();
            // Still unhealthy within the probe's interval: polling does not write each time.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync("health")).StatusCode);
            // One whole interval later the next health request is due for a new probe, which finds
            // the freed space and turns the answer back to 200.
            clock.Now += StorageProbe.Interval;
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("health")).StatusCode);
            // The same 9000 characters that were refused before are now accepted, so recovery is
            // shown by a real write and not by the health answer alone.
            await api.OkAsync("user-data/update", new { data = new Dictionary<string, string> { ["After"] = value } });
        }
    }

    [SkippableFact]
    public async Task A_read_only_data_folder_is_refused_at_start_with_one_message_and_status_78()
    {
        Skip.If(ScratchMount.SkipReason is not null, ScratchMount.SkipReason);
        var folder = Directory.CreateTempSubdirectory("korvella-ro-source-").FullName;
        try
        {
            // Disposed at the end of the try block, so the view is gone before the finally block
            // deletes the folder beneath it.
            using var readOnly = ScratchMount.ReadOnlyView(folder);
            var refusal = await Assert.ThrowsAsync<StorageStartException>(() =>
                ServerInstance.StartAsync(dataDir: readOnly.Path));
            Assert.Contains(readOnly.Path, refusal.Message);

            // The same folder again, now as a process: the exception above becomes exit code 78
            // and a single line of text.
            var (exitCode, output, errors) = await RunServerAsync(readOnly.Path);
            Assert.Equal(78, exitCode);
            // Empty entries are dropped so that the closing newline does not count as a second
            // line; a stack trace would add lines and fail the test.
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"Korvella server not started: The data folder {readOnly.Path} cannot be written", line);
            Assert.DoesNotContain("Unhandled", output + errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public async Task A_full_data_folder_is_refused_at_start()
    {
        Skip.If(ScratchMount.SkipReason is not null, ScratchMount.SkipReason);
        using var mount = ScratchMount.Create(512);
        // Filled before the start, so the server has no room from its very first write.
        mount.Fill();
        var refusal = await Assert.ThrowsAsync<StorageStartException>(() =>
            ServerInstance.StartAsync(dataDir: mount.Path));
        Assert.Contains("cannot be written", refusal.Message);
    }

    [SkippableFact]
    public async Task An_unreachable_postgres_is_refused_at_start_with_one_message()
    {
        // An ordinary writable folder, so that only the database can be the reason for the
        // refusal.
        var dataDir = Directory.CreateTempSubdirectory("korvella-nopg-").FullName;
        try
        {
            // Port 1 on loopback: nothing listens there, the connection is refused at once.
            var (exitCode, _, errors) = await RunServerAsync(dataDir,
                "--postgres", "Host=127.0.0.1;Port=1;Username=korvella;Password=hidden-pw;Database=korvella;Timeout=3");
            Assert.Equal(78, exitCode);
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Korvella server not started: PostgreSQL cannot be reached", line);
            // The connection string carries the password, and the refusal must not repeat it.
            Assert.DoesNotContain("hidden-pw", errors);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Runs the built server on a free port (port 0 lets the system choose) and returns once it has
    /// exited by itself. It suits only starts that are refused: a server that comes up keeps
    /// running until the time-out and ends in an exception.
    /// </summary>
    private static async Task<(int ExitCode, string Output, string Errors)> RunServerAsync(string dataDir,
        params string[] more)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // ArgumentList hands over each entry as one argument, so paths with spaces and the
        // connection string need no quoting.
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Korvella.Server.dll"), "--urls", "http://127.0.0.1:0",
                     "--data-dir", dataDir,
                 }.Concat(more))
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both reads begin before the wait. If nobody emptied the pipes, a child with much to
        // print would block on a full one and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the server started on a folder it cannot write");
        }
        return (process.ExitCode, await output, await errors);
    }
}
