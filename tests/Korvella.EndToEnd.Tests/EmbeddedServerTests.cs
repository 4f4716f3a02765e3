/*
 * Starts embedded servers inside the test process, on real loopback ports, and checks which one
 * hosts and at what address the others find it. Two servers given the same port stand for two
 * windows: the first to bind it hosts, and the second uses that one until it closes. Addresses
 * arrive through a task, so each test awaits the address before it asks who is hosting. Where the
 * server must prove itself a working one, a real room client connects with a token signed by the
 * key in the host's data folder.
 */
using System.Net;
using System.Net.Sockets;
using Korvella.Engine.Storage;
using Korvella.Platform.Rooms;
using Korvella.Server.Hosting;
using Korvella.Server.Storage;
using Korvella.Server.Tokens;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Korvella.EndToEnd.Tests;

/// <summary>The server a desktop window hosts for itself, and a second window that finds it.</summary>
public sealed class EmbeddedServerTests : IDisposable
{
    /// <summary>
    /// Holds the data folders of the servers in one test, under subfolders whose names decide
    /// whether two servers share data.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("korvella-embedded-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system to clean.
        }
    }

    [Fact]
    public async Task The_first_window_hosts_the_server_and_a_second_one_on_the_same_port_uses_it()
    {
        // A port picked at run time keeps these tests off any fixed port that a running game or
        // another test may hold.
        var port = FreePort();
        using var log = new Log(null, console: false);
        using var first = EmbeddedServer.Start(AppPaths.Under(Path.Combine(_root, "a")), log, port);
        // Awaited before the second server starts, so it is settled that the first one hosts.
        // Starting both at once would leave the winner to chance.
        var address = await first.Server.Address.WaitAsync(TimeSpan.FromSeconds(60));
        // Has a folder of its own, "b", so the port is all the two have in common and the second
        // must find the first through it.
        using var second = EmbeddedServer.Start(AppPaths.Under(Path.Combine(_root, "b")), log, port);

        Assert.Equal(address, await second.Server.Address.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.True(first.IsHosting);
        Assert.False(second.IsHosting);
        Assert.True(first.Server.IsEmbedded);
        Assert.Equal(new Uri($"http://127.0.0.1:{port}/"), address);

        // It is a whole server: the room service answers there.
        var userId = "00000000000000E1";
        // The key must come from folder "a", since that server is the one hosting. The path has to
        // match where the embedded server keeps its data below the root.
        var token = TokenOf(Path.Combine(_root, "a", "data", "server"), userId);
        // The last argument runs each action it is given at once on the calling thread, as there
        // is no frame loop here to queue it on.
        var client = new RealtimeRoomClient(address, AppIdOf(), "1.4", a => a());
        await client.ConnectAsync(userId, new Dictionary<string, string> { ["username"] = userId, ["Token"] = token });
        Assert.True(client.IsInMaster);
        await client.DisconnectAsync();
    }

    [Fact]
    public async Task When_the_hosting_window_closes_the_next_window_to_search_hosts_the_server_on_the_same_data()
    {
        var port = FreePort();
        // Both servers get these same paths, unlike in the test above, so that the second can take
        // over the first one's key.
        var paths = AppPaths.Under(Path.Combine(_root, "same-user"));
        using var log = new Log(null, console: false);
        var first = EmbeddedServer.Start(paths, log, port);
        var address = await first.Server.Address.WaitAsync(TimeSpan.FromSeconds(60));
        using var second = EmbeddedServer.Start(paths, log, port);
        await second.Server.Address.WaitAsync(TimeSpan.FromSeconds(30));
        // A search while the host runs only finds it again.
        Assert.True(second.Server.FindAgain());
        Assert.Equal(address, await second.Server.Address.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.False(second.IsHosting);

        // Closing the host in mid-test frees the port. The second server does not take over by
        // itself here; the search on the next line makes it look again.
        first.Dispose();
        Assert.True(second.Server.FindAgain());
        // Must follow the first call directly, while that search is still running. False means
        // that no second search was started beside it.
        Assert.False(second.Server.FindAgain(), "a search already runs");
        // The address is the same as before because the second server binds the port the first one
        // gave up, so a client can return to the address it knew.
        Assert.Equal(address, await second.Server.Address.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.True(second.IsHosting);

        // The same data folder: a token signed by the first host's key is good on the second.
        var userId = "00000000000000E2";
        var token = TokenOf(Path.Combine(_root, "same-user", "data", "server"), userId);
        var client = new RealtimeRoomClient(address, AppIdOf(), "1.4", a => a());
        await client.ConnectAsync(userId, new Dictionary<string, string> { ["username"] = userId, ["Token"] = token });
        Assert.True(client.IsInMaster);
        await client.DisconnectAsync();
    }

    /// <summary>
    /// The silent case shows that a port which accepts but never answers does not hold up the start
    /// for good. The answering case shows that a 200 from the health page is not enough to be taken
    /// for a Korvella server.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task When_another_program_holds_the_port_the_server_starts_on_one_the_system_picks(
        bool answersHealth)
    {
        // Another program on the port: one that takes connections and says nothing, or a web server whose
        // /health page answers 200 as a Korvella server's does.
        using var foreign = new ForeignListener(answersHealth);
        using var log = new Log(null, console: false);
        using var server = EmbeddedServer.Start(AppPaths.Under(Path.Combine(_root, "c")), log, foreign.Port);

        var address = await server.Server.Address.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.True(server.IsHosting);
        Assert.Equal("127.0.0.1", address.Host);
        Assert.NotEqual(foreign.Port, address.Port);
        // Port 0 only asks the system to choose, so the address must carry the port that was
        // really bound.
        Assert.NotEqual(0, address.Port);
        using var http = new HttpClient { BaseAddress = address };
        Assert.Contains("\"korvella\"", await http.GetStringAsync("version"));
        // A search after a lost connection finds this process's server where it is.
        Assert.True(server.Server.FindAgain());
        // The foreign program still holds the requested port during this search, so the answer has
        // to come from the server's own address and not from trying that port again.
        Assert.Equal(address, await server.Server.Address.WaitAsync(TimeSpan.FromSeconds(30)));
    }

    /// <summary>A loopback listener that is not Korvella's: silent, or answering every request with 200 "Healthy".</summary>
    private sealed class ForeignListener : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();

        public ForeignListener(bool answers)
        {
            _listener.Start();
            // Read after Start, because the system assigns a number in place of the requested 0
            // only when the socket is bound.
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _ = Task.Run(() => AcceptAsync(answers));
        }

        public int Port { get; }

        private async Task AcceptAsync(bool answers)
        {
            // Keeps accepted connections referenced and open, so in the silent case a caller waits
            // for a reply instead of seeing the connection close.
            var held = new List<TcpClient>();
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    held.Add(client);
                    if (!answers)
                        continue;
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    // One read is enough, as the request is thrown away and the reply is the same
                    // for any path.
                    _ = await stream.ReadAsync(buffer, _stop.Token);
                    // Content-Length is 7, the number of bytes in "Healthy"; a changed body needs
                    // a changed length.
                    await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 7\r\nConnection: close\r\n\r\nHealthy"u8.ToArray(), _stop.Token);
                    client.Dispose();
                }
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException
                                          or IOException)
            {
                // Stopped.
            }
            finally
            {
                // Clients answered above are disposed a second time here, which has no effect; the
                // silent ones are closed only now.
                foreach (var client in held)
                    client.Dispose();
            }
        }

        public void Dispose()
        {
            // Cancelling ends a pending accept or read, and the loop's catch takes the exception,
            // since nobody awaits that task.
            _stop.Cancel();
            _listener.Stop();
        }
    }

    private static int FreePort()
    {
        // The port is read before the listener is disposed on return, which frees it for the
        // server under test to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Uses the default from fresh settings, so it fits the embedded server as long as that one
    /// keeps the default id.
    /// </summary>
    private static string AppIdOf() => new ServerSettings().RealtimeAppId;

    /// <summary>A token signed with the key the embedded server made in its data folder.</summary>
    private static string TokenOf(string dataDir, string userId)
    {
        // Only the data folder is set, so the token is issued under default settings for
        // everything else.
        var settings = Options.Create(new ServerSettings { DataDir = dataDir });
        var key = new SigningKey(settings, new DataFolder(settings), NullLogger<SigningKey>.Instance);
        return new RealtimeTokens(key, settings, TimeProvider.System).Issue(userId);
    }
}
