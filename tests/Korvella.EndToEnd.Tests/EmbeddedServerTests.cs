/*
 * Runs embedded servers on loopback ports and checks which of two instances sharing a port ends up
 * hosting. Each test takes a port from FreePort, starts the first instance and awaits its address
 * before starting the second, and reads IsHosting only once the address tasks have completed.
 * TokenOf then signs a token with the key in the host's data folder, and a room client connects
 * with it, which shows that the server at that address accepts that folder's key.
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
        var port = FreePort();
        using var log = new Log(null, console: false);
        using var first = EmbeddedServer.Start(AppPaths.Under(Path.Combine(_root, "a")), log, port);
        var address = await first.Server.Address.WaitAsync(TimeSpan.FromSeconds(60));
        // Started only after the first has its address, so the port is already taken and the roles
        // are settled. The data folders differ, so the port is what links the two.
        using var second = EmbeddedServer.Start(AppPaths.Under(Path.Combine(_root, "b")), log, port);

        Assert.Equal(address, await second.Server.Address.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.True(first.IsHosting);
        Assert.False(second.IsHosting);
        Assert.True(first.Server.IsEmbedded);
        Assert.Equal(new Uri($"http://127.0.0.1:{port}/"), address);

        // It is a whole server: the room service answers there.
        var userId = "00000000000000E1";
        // The first window hosts, so the key has to come from folder a.
        var token = TokenOf(Path.Combine(_root, "a", "data", "server"), userId);
        var client = new RealtimeRoomClient(address, AppIdOf(), "1.4", a => a());
        await client.ConnectAsync(userId, new Dictionary<string, string> { ["username"] = userId, ["Token"] = token });
        Assert.True(client.IsInMaster);
        await client.DisconnectAsync();
    }

    [Fact]
    public async Task When_the_hosting_window_closes_the_next_window_to_search_hosts_the_server_on_the_same_data()
    {
        var port = FreePort();
        var paths = AppPaths.Under(Path.Combine(_root, "same-user"));
        using var log = new Log(null, console: false);
        // Not a using declaration, because the test closes this host midway to free the port.
        var first = EmbeddedServer.Start(paths, log, port);
        var address = await first.Server.Address.WaitAsync(TimeSpan.FromSeconds(60));
        using var second = EmbeddedServer.Start(paths, log, port);
        await second.Server.Address.WaitAsync(TimeSpan.FromSeconds(30));
        // A search while the host runs only finds it again.
        Assert.True(second.Server.FindAgain());
        Assert.Equal(address, await second.Server.Address.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.False(second.IsHosting);

        first.Dispose();
        Assert.True(second.Server.FindAgain());
        // Relies on the search begun just above still running, so nothing may be awaited between
        // the two calls.
        Assert.False(second.Server.FindAgain(), "a search already runs");
        // The port is unchanged, so the address equals the old one; IsHosting is what shows that
        // the second instance took over.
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

    private static int FreePort()
    {
        // Port 0 makes the system pick a free port, which can be read only after Start. The
        // listener is closed on return, leaving the port for the server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string AppIdOf() => new ServerSettings().RealtimeAppId;

    /// <summary>A token signed with the key the embedded server made in its data folder.</summary>
    private static string TokenOf(string dataDir, string userId)
    {
        // DataDir must be the hosting server's own folder, since the key found there has to match
        // the one the server checks tokens with.
        var settings = Options.Create(new ServerSettings { DataDir = dataDir });
        var key = new SigningKey(settings, new DataFolder(settings), NullLogger<SigningKey>.Instance);
        return new RealtimeTokens(key, settings, TimeProvider.System).Issue(userId);
    }
}
