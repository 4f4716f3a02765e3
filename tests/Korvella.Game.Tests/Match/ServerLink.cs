using System.Collections.Concurrent;
using Korvella.Engine.Headless;
using Korvella.Platform.Rooms;
using Korvella.Rules;
using Dapper;
using Korvella.Server.Coins;
using Korvella.Server.Grains;
using Korvella.Server.Storage;
using Korvella.Server.Tokens;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Korvella.Game.Tests.Match;

/// <summary>
/// The devices of a table meet in one room of a real Korvella server started in this process, on a
/// loopback port, each through the real room client over a WebSocket. Tokens come from the server's
/// own issuer, as the backend would hand them out after a login. With <c>referee</c> the room is made
/// as a random table is (matching key, script, first seat, optionally fair dice) and its master starts
/// the match, so the server referees it; such a table at a fee the game offers is staked, so each device's
/// name is made an account of the server with the coins its profile holds.
/// </summary>
internal sealed class ServerLink : ITableLink, IDisposable
{
    private readonly WebApplication _server;
    private readonly Uri _address;
    private readonly RealtimeTokens _tokens;
    private readonly string _dataDir;
    private readonly string _room = "table-" + Guid.NewGuid().ToString("N")[..12];
    private readonly List<RealtimeRoomClient> _clients = [];
    private readonly Dictionary<string, RealtimeRoomClient> _byName = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ConcurrentQueue<string>> _logs = new(StringComparer.Ordinal);
    private readonly bool _referee;
    private readonly Dictionary<string, EventContent> _properties = new(StringComparer.Ordinal);

    /// <param name="settings">server settings, as command-line switches ("--Korvella:Realtime:TurnSeconds=2")</param>
    public ServerLink(bool referee = false, bool fairDice = false, params string[] settings)
    {
        _referee = referee;
        FairDice = fairDice;
        _dataDir = Directory.CreateTempSubdirectory("korvella-table-server-").FullName;
        _server = global::Program.StartAppAsync(["--urls", "http://127.0.0.1:0", "--data-dir", _dataDir, .. settings])
            .GetAwaiter().GetResult();
        var address = _server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        _address = new Uri(address.TrimEnd('/') + "/");
        _tokens = _server.Services.GetRequiredService<RealtimeTokens>();
    }

    public bool FairDice { get; }

    public void Prepare(MyGameMode mode, MyGameType type, int seats, int firstPlayer, int fee, string script)
    {
        if (!_referee)
            return;
        _properties["m"] = EventContent.Of(MatchingKey.For(mode, type, fee));
        _properties["bt"] = EventContent.Of(script);
        _properties["fp"] = EventContent.Of(firstPlayer);
        if (FairDice)
            _properties["fd"] = EventContent.Of(1);
    }

    public IRoomService Join(HeadlessHost device, string nickname)
    {
        if (_referee)
            OpenAccount(nickname);
        var log = _logs.GetOrAdd(nickname, _ => new ConcurrentQueue<string>());
        var client = new RealtimeRoomClient(_address, _tokens.ApplicationId, "test", device.App.Post, log.Enqueue);
        Connect(device, client, nickname);
        Complete(device, _clients.Count == 0
            ? client.CreateRoomAsync(_room, new RoomOptions { MaxPlayers = 4, CustomProperties = _properties })
            : client.JoinRoomAsync(_room));
        _clients.Add(client);
        _byName[nickname] = client;
        return client;
    }

    /// <summary>
    /// The account the referee charges the seat's fee to and pays its prize into: the room's nickname is its id,
    /// as a logged-in device's account id is. Its balance is what the table's profiles start with.
    /// </summary>
    private void OpenAccount(string id)
    {
        var database = _server.Services.GetRequiredService<Database>();
        using (var connection = database.OpenAsync().GetAwaiter().GetResult())
        {
            connection.Execute("""
                INSERT INTO accounts (id, custom_id, created_at) VALUES (@id, @id, 0)
                ON CONFLICT (id) DO NOTHING
                """, new { id });
        }

        _server.Services.GetRequiredService<CoinLedger>()
            .ApplyAsync(id, StartingCoins, "test-grant", "table").GetAwaiter().GetResult();
    }

    /// <summary>The coins each device's profile holds at a table (see <see cref="MatchTable"/>).</summary>
    public const long StartingCoins = 10_000;

    private void Connect(HeadlessHost device, RealtimeRoomClient client, string nickname)
    {
        var parameters = new Dictionary<string, string>
            { ["username"] = nickname, ["Token"] = _tokens.Issue(nickname) };
        Complete(device, client.ConnectAsync(nickname, parameters));
    }

    /// <summary>The master starts the match, as a full random table's master does.</summary>
    public void Start()
    {
        if (!_referee)
            return;
        // As the master of a full table does: closed and hidden, then the start.
        _ = _clients[0].SetRoomOpenAsync(false);
        _ = _clients[0].SetRoomVisibleAsync(false);
        _clients[0].RaiseEvent((byte)SessionEventCode.StartGame, EventContent.None, true);
    }

    public string? ScriptOf(IRoomService room) =>
        _referee && ((RealtimeRoomClient)room).CurrentRoom?.Properties.GetValueOrDefault("bt") is { } bt
        && bt.TryGetText(out var text) ? text : null;

    /// <summary>What the room's referee holds now.</summary>
    public RefereeReport Report() => _server.Services.GetRequiredService<IGrainFactory>()
        .GetGrain<IRoomGrain>(GrainKeys.Room("test", _room)).ReportAsync().GetAwaiter().GetResult();

    /// <summary>What the room client of <paramref name="nickname"/> logged (the server's refusals among it).</summary>
    public IReadOnlyList<string> Log(string nickname) => [.. _logs.GetOrAdd(nickname, _ => new())];

    /// <summary>The device's connection ends without leaving the room, as when its network goes.</summary>
    public void Drop(string nickname) => _byName[nickname].DisconnectAsync().GetAwaiter().GetResult();

    /// <summary>The device connects again and joins its room by name; the task's fault when the room refuses.</summary>
    public Exception? Rejoin(HeadlessHost device, string nickname)
    {
        var client = _byName[nickname];
        // The client lets go of its old socket on the device's own loop.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (client.IsConnected && DateTime.UtcNow < until)
        {
            device.Step(1, 0.001f);
            Thread.Sleep(2);
        }

        Connect(device, client, nickname);
        try
        {
            Complete(device, client.JoinRoomAsync(_room));
            return null;
        }
        catch (RoomServiceException e)
        {
            return e;
        }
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
