using System.Net;
using System.Net.Sockets;
using Korvella.Game.Online;
using Microsoft.AspNetCore.Builder;

namespace Korvella.Game.Tests.Online;

/// <summary>
/// The built-in server of one window, used by another: when the hosting window closes, the other one
/// searches again, hosts the server itself on the same port and data, and plays on with the same account.
/// </summary>
public sealed class HandOverTests : IAsyncLifetime
{
    private readonly string _data = Directory.CreateTempSubdirectory("korvella-hand-over-").FullName;
    private readonly List<WebApplication> _servers = [];
    private int _port;

    public Task InitializeAsync()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        _port = ((IPEndPoint)listener.LocalEndpoint).Port;
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        foreach (var server in _servers)
            await server.DisposeAsync();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // A file still open; the system cleans its temporary folder in time.
        }
    }

    [Fact]
    public async Task A_window_whose_host_closed_hosts_the_server_itself_and_logs_in_again_on_the_same_account()
    {
        var first = await StartServerAsync();
        var searches = 0;
        using var device = new SessionDevice(server: null);
        var builtIn = OnlineServer.Embedded(Task.FromResult(first), () =>
        {
            searches++;
            return Task.Run(StartServerAsync);
        });
        device.App.SetSingle(builtIn);
        device.Open();
        device.Tap("GuestButton");
        device.WaitUntil(() => device.Rooms?.IsInLobby == true, "the guest is in the lobby");
        var id = device.Accounts!.AccountId;

        // The hosting window closes: its server stops and every connection to it ends.
        var host = _servers[0];
        await host.StopAsync();

        device.WaitUntil(() => searches == 1 && builtIn.Address.IsCompletedSuccessfully
                                             && device.Rooms?.IsInLobby == true,
            "the device hosts the server and is back in the lobby", TimeSpan.FromSeconds(90));
        Assert.Equal(first, builtIn.Address.Result);
        Assert.Equal(id, device.Accounts!.AccountId);
        Assert.Equal(2, _servers.Count);
    }

    private async Task<Uri> StartServerAsync()
    {
        var address = new Uri($"http://127.0.0.1:{_port}/");
        var app = await Program.StartAppAsync(["--urls", address.ToString().TrimEnd('/'), "--data-dir", _data,
            "--Korvella:PasswordIterations=1000"]);
        _servers.Add(app);
        return address;
    }
}
