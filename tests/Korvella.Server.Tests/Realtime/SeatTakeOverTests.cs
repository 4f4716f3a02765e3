/*
 * Proves over a running server that joining a room again with the same account id replaces the
 * connection behind a member instead of adding a member. In both tests alice is the witness: she
 * stays in the room while another account joins and is then connected a second time. State is
 * looked at through Read and Until, and a check that something did not happen comes after waiting
 * for a later event that did.
 */
using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Server.Tests.Hosting;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// One account, one member: a second connection of an account that is in a room takes its seat over,
/// and the first connection is told and heard no more, whatever it sends or however it goes.
/// </summary>
public sealed class SeatTakeOverTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private const byte Code = 60;

    private ServerInstance Server => fixture.Server;

    [Fact]
    public async Task A_second_connection_of_one_account_takes_the_seat_and_the_first_neither_speaks_nor_leaves_for_it()
    {
        // The fixture's server is shared by the tests of this class, so a fresh id keeps each room
        // name unique.
        var name = "takeover-" + Player.NewId();
        await using var alice = await Player.ConnectAsync(Server);
        await alice.Client.CreateRoomAsync(name, new RoomOptions { MaxPlayers = 4 });
        // Not declared with await using, because ending this connection is itself a step of the
        // test further down.
        var first = await Player.ConnectAsync(Server);
        await first.Client.JoinRoomAsync(name);
        await alice.Until(() => alice.Client.Members.Count == 2, "the first connection");
        var seat = await first.Read(() => first.Client.LocalMemberNumber);

        // Passing the first connection's account id is what makes the join below a takeover rather
        // than a third member.
        await using var second = await Player.ConnectAsync(Server, first.UserId);
        await second.Client.JoinRoomAsync(name);

        Assert.Equal(seat, await second.Read(() => second.Client.LocalMemberNumber));
        Assert.Single(await second.Read(() => second.Client.Members.ToList()), m => m.Nickname == first.UserId);
        // Waiting for the notice ensures that the "old" event below is raised after the takeover,
        // not in a race with it.
        await first.Until(() => first.Log.Any(l => l.Contains("SeatTakenOver", StringComparison.Ordinal)),
            "the first connection to be told");
        // The old connection speaks, then leaves; neither reaches the room.
        await first.Read(() => first.Client.RaiseEvent(Code, EventContent.Of("old"), true));
        await first.Client.LeaveRoomAsync();
        // Raised after "old" and after the awaited leave, so "new" reaching alice marks the point
        // where a missing "old" can be judged.
        await second.Read(() => second.Client.RaiseEvent(Code, EventContent.Of("new"), true));
        await alice.Until(() => alice.Events.Any(e => e.Content.Text == "new"), "the new connection's event");
        Assert.DoesNotContain(await alice.Read(() => alice.Events.ToList()), e => e.Content.Text == "old");
        // Single also fails on any extra event. The expected sender number is the one noted before
        // the takeover, so alice cannot tell the connections apart.
        Assert.Equal(new RoomEvent(Code, EventContent.Of("new"), seat, first.UserId),
            await alice.Read(() => alice.Events.Single()));

        // Nor does its connection ending take the seat away.
        await first.DisposeAsync();
        // Carol joins only after the first connection has ended, so her member list shows whether
        // that removed the seat: the shared account must still stand between alice and her.
        await using var carol = await Player.ConnectAsync(Server);
        await carol.Client.JoinRoomAsync(name);
        Assert.Equal([alice.UserId, first.UserId, carol.UserId],
            await carol.Read(() => carol.Client.Members.Select(m => m.Nickname).ToList()));
        await second.Read(() => second.Client.RaiseEvent(Code, EventContent.Of("still here"), true));
        await carol.Until(() => carol.Events.Any(e => e.Content.Text == "still here"), "the seat's next event");
        Assert.Empty(await alice.Read(() => alice.Left.ToList()));
        Assert.Single(await alice.Read(() => alice.Joined.ToList()), m => m.Nickname == first.UserId);
    }

    [Fact]
    public async Task A_seat_taken_over_mid_match_gets_the_dice_seal_and_the_match_as_the_room_has_it()
    {
        var name = "takeover-match-" + Player.NewId();
        await using var alice = await Player.ConnectAsync(Server);
        // Two places, both filled once bob joins, so bob's later connection can get in only by
        // taking his seat. The seeded Random gives the same script on each run.
        await alice.Client.CreateRoomAsync(name, new RoomOptions
        {
            MaxPlayers = 2,
            CustomProperties = new Dictionary<string, EventContent>
            {
                ["m"] = EventContent.Of("ClassicTwoPlayer500"),
                ["bt"] = EventContent.Of(BotScript.Generate(new Random(3), 20f)),
                ["fp"] = EventContent.Of(0),
                ["fd"] = EventContent.Of(1),
            },
        });
        await using var bob = await Player.ConnectAsync(Server);
        await bob.Client.JoinRoomAsync(name);
        await alice.Read(() => alice.Client.RaiseEvent((byte)SessionEventCode.StartGame, EventContent.None, true));
        await bob.Until(() => bob.Events.Any(e => e.Code == (byte)SessionEventCode.DiceSeal), "the dice seal");
        var seal = await bob.Read(() => bob.Events.Single(e => e.Code == (byte)SessionEventCode.DiceSeal));

        // Bob's first connection is still open here; the takeover does not depend on it having
        // dropped.
        await using var again = await Player.ConnectAsync(Server, bob.UserId);
        await again.Client.JoinRoomAsync(name);

        // The seal is looked up in a copy taken once the match has arrived, so it must come no
        // later than the match, once only and equal to the one bob first got.
        await again.Until(() => again.Events.Any(e => e.Code == (byte)SessionEventCode.MatchResume), "the match");
        var heard = await again.Read(() => again.Events.ToList());
        Assert.Equal(seal, heard.Single(e => e.Code == (byte)SessionEventCode.DiceSeal));
        Assert.Contains(bob.UserId, heard.Single(e => e.Code == (byte)SessionEventCode.MatchResume).Content.Text);
        await bob.Until(() => bob.Log.Any(l => l.Contains("SeatTakenOver", StringComparison.Ordinal)),
            "the old connection to be told");
        Assert.Equal(2, await alice.Read(() => alice.Client.Members.Count));
    }
}
