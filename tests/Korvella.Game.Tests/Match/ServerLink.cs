using Korvella.Engine.Headless;
using Korvella.Platform.Rooms;
using Korvella.Server.Tokens;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Korvella.Game.Tests.Match;

/// <summary>
/// The devices of a table meet in one room of a real Korvella server started in this process, on a
/// loopback port, each through the real room client over a WebSocket. Tokens come from the server's
/// own issuer, as the backend would hand them out after a login.
/// </summary>
internal sealed class ServerLink : ITableLink, IDisposable
{
    private readonly WebApplication _server;
    private readonly Uri _address;
    private readonly RealtimeTokens _tokens;
    private readonly string _dataDir;
    private readonly string _room = "table-" + Guid.NewGuid().ToString("N")[..12];
    private readonly List<RealtimeRoomClient> _clients = [];

    public ServerLink()
    {
        _dataDir = Directory.CreateTempSubdirectory("korvella-table-server-").FullName;
        _server = global::Program.CreateApp(["--urls", "http://127.0.0.1:0", "--data-dir", _dataDir]);
        _server.StartAsync().GetAwaiter().GetResult();
        var address = _server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        _address = new Uri(address.TrimEnd('/') + "/");
        _tokens = _server.Services.GetRequiredService<RealtimeTokens>();
    }

    public IRoomService Join(HeadlessHost device, string nickname)
    {
        var client = new RealtimeRoomClient(_address, _tokens.ApplicationId, "test", device.App.Post, _ => { });
        var parameters = new Dictionary<string, string> { ["username"] = nickname, ["Token"] = _tokens.Issue(nickname) };
        Complete(device, client.ConnectAsync(nickname, parameters));
        Complete(device, _clients.Count == 0
            ? client.CreateRoomAsync(_room, new RoomOptions { MaxPlayers = 4 })
            : client.JoinRoomAsync(_room));
        _clients.Add(client);
        return client;
    }

    // The client finishes its calls on the app's loop, so the device's frames run while it waits.
    private static void Complete(HeadlessHost device, Task task)
    {
        // Generous: the test run may have many servers and devices busy at once.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!task.IsCompleted)
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException("The room service did not answer.");
            device.Step(1, 0.001f);
            Thread.Sleep(2);
        }

        task.GetAwaiter().GetResult();
    }

    public void Gather(IReadOnlyList<HeadlessHost> devices)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (_clients.Any(c => c.Members.Count < _clients.Count))
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException("The devices did not all see each other in the room.");
            foreach (var device in devices)
                device.Step(1, 0.001f);
            Thread.Sleep(5);
        }
    }

    // The network runs in real time while the table's clock is a fake one: a short pause now and
    // then lets what is on the wire arrive, so a device rarely waits long for another's event.
    private int _frames;

    public void Pump(double now)
    {
        if (++_frames % 4 == 0)
            Thread.Sleep(1);
    }

    public void Dispose()
    {
        foreach (var client in _clients)
            client.DisconnectAsync().GetAwaiter().GetResult();
        _server.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)_server).Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
