using System.Collections.Concurrent;
using Korvella.Platform.Rooms;
using Korvella.Protocol;
using Korvella.Server.Backend;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tokens;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// One device against the test server: the real room client on its own loop, with everything it
/// heard recorded for the assertions.
/// </summary>
public sealed class Player : IAsyncDisposable
{
    public const string GameVersion = "1.4";

    private Player(ServerInstance server, string userId, string gameVersion)
        : this(server.BaseAddress, server.Get<RealtimeTokens>().ApplicationId, userId, gameVersion)
    {
    }

    private Player(Uri server, string applicationId, string userId, string gameVersion)
    {
        UserId = userId;
        Client = new RealtimeRoomClient(server, applicationId, gameVersion, Loop.Post, line => Log.Add(line));
        Client.EventReceived += e => Events.Add(e);
        Client.PlayerJoined += m => Joined.Add(m);
        Client.PlayerLeft += m => Left.Add(m);
        Client.MasterClientSwitched += m => MasterSwitches.Add(m);
        Client.ConnectedToMaster += () => ConnectedToMasterCount++;
        Client.RoomListUpdated += list => RoomLists.Add(list);
        Client.Disconnected += end => Disconnects.Add((end.Cause, end.Reason));
    }

    public string UserId { get; }

    public SerialLoop Loop { get; } = new();

    public RealtimeRoomClient Client { get; }

    /// <summary>
    /// Log lines are added directly rather than posted to the loop, hence a concurrent collection.
    /// It keeps no order, so assert on what it contains, not on sequence.
    /// </summary>
    public ConcurrentBag<string> Log { get; } = [];

    public List<RoomEvent> Events { get; } = [];

    public List<RoomMember> Joined { get; } = [];

    public List<RoomMember> Left { get; } = [];

    public List<RoomMember> MasterSwitches { get; } = [];

    public List<IReadOnlyList<RoomInfo>> RoomLists { get; } = [];

    public List<(DisconnectCause Cause, string Reason)> Disconnects { get; } = [];

    public int ConnectedToMasterCount { get; private set; }

    /// <summary>A fresh account id, as the backend would give one.</summary>
    public static string NewId() => Convert.ToHexString(Guid.NewGuid().ToByteArray())[..16];

    /// <summary>
    /// Connects with a token the server issued to this user; without a user id, as a new account of the backend
    /// (with its welcome coins, so it can sit at tables with a fee).
    /// </summary>
    public static async Task<Player> ConnectAsync(ServerInstance server, string? userId = null,
        string gameVersion = GameVersion)
    {
        userId ??= (await server.Get<AccountStore>().CreateAsync(Guid.NewGuid().ToString(), null, null, null))
            .Account.Id;
        var player = new Player(server, userId, gameVersion);
        await player.Client.ConnectAsync(player.UserId, Parameters(player.UserId,
            server.Get<RealtimeTokens>().Issue(player.UserId)));
        return player;
    }

    /// <summary>Connects to a server in another process with a token its backend issued.</summary>
    public static async Task<Player> ConnectAsync(Uri server, string applicationId, string userId, string token)
    {
        var player = new Player(server, applicationId, userId, GameVersion);
        await player.Client.ConnectAsync(userId, Parameters(userId, token));
        return player;
    }

    /// <summary>A client that has not connected yet, for the refused-token cases.</summary>
    public static Player Unconnected(ServerInstance server, string userId, string gameVersion = GameVersion) =>
        new(server, userId, gameVersion);

    public static Dictionary<string, string> Parameters(string userId, string token) => new()
    {
        ["username"] = userId,
        ["Token"] = token,
    };

    /// <summary>
    /// Return a copy, as with Events.ToList(), when the result is used after the call; the live
    /// list can still grow on the loop.
    /// </summary>
    public Task<T> Read<T>(Func<T> read) => Loop.Read(read);

    public Task Until(Func<bool> condition, string what, double seconds = 10) => Loop.Until(condition, what, seconds);

    public async ValueTask DisposeAsync()
    {
        // The client goes first because it posts to the loop, which must still be there while it
        // disconnects.
        await Client.DisconnectAsync();
        await Loop.DisposeAsync();
    }
}
