using System.Security.Cryptography;
using Korvella.Platform.Rooms;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// Two nodes forming one cluster through the membership table on PostgreSQL: players on different
/// nodes meet in one room and play; when a node stops, a room whose players are on the other keeps going.
/// Skipped without a PostgreSQL connection string.
/// </summary>
public sealed class ClusterTests
{
    [SkippableFact]
    public async Task Players_on_two_nodes_meet_in_one_room_and_a_room_on_the_surviving_node_outlives_the_other()
    {
        Skip.If(TestDatabase.AdminConnectionString is null, $"{TestDatabase.Variable} is not set");
        var database = await TestDatabase.CreateAsync();
        // Nodes of one deployment share the token key, so a token from either backend opens either node.
        var shared = new Dictionary<string, string>
        {
            ["Postgres"] = database.ConnectionString,
            ["SigningKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            ["Realtime:ClusterId"] = "test-" + Guid.NewGuid().ToString("N")[..8],
        };
        // The database outlives both nodes: the test, not a node, drops it.
        var first = await ServerInstance.StartAsync(shared);
        var second = await ServerInstance.StartAsync(shared);
        var firstStopped = false;
        try
        {
            await using var alice = await Player.ConnectAsync(first);
            await using var bob = await Player.ConnectAsync(second);
            await using var carol = await Player.ConnectAsync(second);
            await using var dave = await Player.ConnectAsync(second);

            // Across nodes: a random join on the same key, then events both ways.
            var key = new Dictionary<string, EventContent>
            {
                ["m"] = EventContent.Of("ClassicTwoPlayer" + Player.NewId()),
            };
            await alice.Client.CreateRoomAsync(null, new RoomOptions
            {
                MaxPlayers = 2,
                CustomProperties = key,
                LobbyProperties = ["m"],
            });
            await bob.Client.JoinRandomRoomAsync(key);
            Assert.Equal(await alice.Read(() => alice.Client.CurrentRoom!.Name),
                await bob.Read(() => bob.Client.CurrentRoom!.Name));
            await alice.Read(() => alice.Client.RaiseEvent(50, EventContent.Of("6;0"), true));
            await bob.Until(() => bob.Events.Count == 1, "alice's roll on the other node");
            await bob.Read(() => bob.Client.RaiseEvent(51, EventContent.Of("0;1;6"), true));
            await alice.Until(() => alice.Events.Count == 1, "bob's move on the other node");
            Assert.Equal(new RoomEvent(50, EventContent.Of("6;0"), 1, alice.UserId),
                await bob.Read(() => bob.Events[0]));

            // A room of the second node's players only.
            var local = "local-" + Player.NewId();
            await carol.Client.CreateRoomAsync(local, new RoomOptions { MaxPlayers = 4 });
            await dave.Client.JoinRoomAsync(local);
            await first.DisposeAsync();
            await bob.Until(() => bob.Left.Count == 1, "alice to leave with her node", seconds: 60);
            Assert.True(await bob.Read(() => bob.Client.IsMasterClient));
            Assert.True(await carol.Read(() => carol.Client.RaiseEvent(172, EventContent.Of(0), true)));
            await dave.Until(() => dave.Events.Count == 1, "the room on the surviving node", seconds: 30);
            Assert.Equal(2, await dave.Read(() => dave.Client.Members.Count));
            await alice.Until(() => alice.Disconnects.Count == 1, "alice's disconnect");
        }
        finally
        {
            await second.DisposeAsync();
            if (!firstStopped)
                await first.DisposeAsync();
            await database.DisposeAsync();
        }
    }
}
