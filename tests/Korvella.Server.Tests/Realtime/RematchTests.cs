using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Server.Tests.Hosting;
using ErrorCode = Korvella.Protocol.ErrorCode;

namespace Korvella.Server.Tests.Realtime;

/// <summary>A server whose rematches lapse after a second and a half, so that a test can wait one out.</summary>
public sealed class RematchServerFixture : ServerFixture
{
    public const double RematchSeconds = 1.5;

    protected override Task<ServerInstance> StartAsync() => ServerInstance.StartAsync(new Dictionary<string, string>
    {
        ["Realtime:RematchSeconds"] = RematchSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
    });
}

/// <summary>
/// The rematch of a finished match, played to its end through the server's referee: accepted by every seat it
/// puts them in one new private room of the same variant and fee; a seat that leaves or the clock turns it off
/// for everyone; only the players of the match may accept.
/// </summary>
public sealed class RematchTests(RematchServerFixture fixture) : IClassFixture<RematchServerFixture>
{
    private ServerInstance Server => fixture.Server;

    private const int Fee = 500;

    /// <summary>Two players of a private classic room whose match has been played to its end.</summary>
    private async Task<(Player Alice, Player Bob, string Room)> FinishedMatchAsync()
    {
        var room = Random.Shared.Next(10_000_000, 100_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var alice = await Player.ConnectAsync(Server);
        var bob = await Player.ConnectAsync(Server);
        await alice.Client.CreateRoomAsync(room, new RoomOptions
        {
            MaxPlayers = 4,
            IsVisible = false,
            CustomProperties = new Dictionary<string, EventContent>
            {
                ["pc"] = EventContent.Of(Fee),
                ["md"] = EventContent.Of((int)MyGameMode.Classic),
            },
            LobbyProperties = ["pc"],
        });
        await bob.Client.JoinRoomAsync(room);
        await alice.Until(() => alice.Client.Members.Count == 2, "bob in the room");
        await alice.Read(() => alice.Client.RaiseEvent((byte)SessionEventCode.BeginPrivateGame, EventContent.None, true));
        await bob.Until(() => bob.Events.Any(e => e.Code == (byte)SessionEventCode.BeginPrivateGame), "the start");
        await MatchPlay.PlayToEndAsync([alice, bob]);
        return (alice, bob, room);
    }

    private static async Task<RematchState> LastOfferAsync(Player player, int acceptedAtLeast)
    {
        await player.Until(() => Offers(player).Any(o => o.Accepted.Count >= acceptedAtLeast),
            $"a rematch offer with {acceptedAtLeast} accepted");
        return await player.Read(() => Offers(player).Last());
    }

    private static List<RematchState> Offers(Player player) =>
    [
        .. player.Events.Where(e => e.Code == (byte)SessionEventCode.RematchOffer && e.SenderNumber == 0)
            .Select(e => RematchState.TryRead(e.Content.Text, out var state) ? state : null).OfType<RematchState>(),
    ];

    private static Task AcceptAsync(Player player) =>
        player.Read(() => player.Client.RaiseEvent((byte)SessionEventCode.AcceptRematch, EventContent.None, true));

    private static Task<string?> OffAsync(Player player) =>
        player.Read(() => player.Events.Last(e => e.Code == (byte)SessionEventCode.RematchOff && e.SenderNumber == 0)
            .Content.Text);

    [Fact]
    public async Task Every_seat_accepting_puts_them_all_in_one_new_private_room_of_the_same_variant_and_fee()
    {
        var (alice, bob, room) = await FinishedMatchAsync();
        await using var a = alice;
        await using var b = bob;

        // The end of the match offers it, to both seats, nobody's clock running yet.
        var offered = await LastOfferAsync(bob, 0);
        Assert.Equal(SeatOrder.Sort([alice.UserId, bob.UserId]), offered.Seats);
        Assert.Empty(offered.Accepted);
        Assert.Equal(0, offered.LeftMs);

        // The first accept starts the clock and both hear who accepted.
        await AcceptAsync(alice);
        var counting = await LastOfferAsync(bob, 1);
        Assert.Equal([alice.UserId], counting.Accepted);
        Assert.InRange(counting.LeftMs, 1, (long)(RematchServerFixture.RematchSeconds * 1000));

        await AcceptAsync(bob);
        foreach (var player in new[] { alice, bob })
            await player.Until(() => player.Events.Any(e => e.Code == (byte)SessionEventCode.RematchRoom), "the rematch room");
        var name = await alice.Read(() => alice.Events.Single(e => e.Code == (byte)SessionEventCode.RematchRoom).Content.Text!);
        Assert.Equal(name, await bob.Read(() => bob.Events.Single(e => e.Code == (byte)SessionEventCode.RematchRoom).Content.Text));
        Assert.NotEqual(room, name);
        Assert.Matches("^[0-9]{8}$", name);

        // Both go over; the first one in is its master, and it is the private room of the finished match's table.
        foreach (var player in new[] { bob, alice })
        {
            await player.Client.LeaveRoomAsync();
            await player.Client.JoinRoomAsync(name);
        }

        await alice.Until(() => alice.Client.Members.Count == 2, "both in the rematch room");
        var info = await alice.Read(() => alice.Client.CurrentRoom!);
        Assert.Equal(name, info.Name);
        Assert.False(info.IsVisible);
        Assert.Equal(Fee, info.Properties["pc"].Integer);
        Assert.Equal((int)MyGameMode.Classic, info.Properties["md"].Integer);
        Assert.Equal(await bob.Read(() => bob.Client.LocalMemberNumber), await alice.Read(() => alice.Client.MasterMemberNumber));

        // Nobody else gets in, code or not.
        await using var stranger = await Player.ConnectAsync(Server);
        var refused = await Assert.ThrowsAsync<RoomServiceException>(() => stranger.Client.JoinRoomAsync(name));
        Assert.Equal(ErrorCode.RoomClosed, refused.Error);
    }

    public static TheoryData<string, bool> Ends => new()
    {
        { "the other seat leaves the table", true },
        { "the other seat lets the clock run out", false },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public async Task A_seat_that_leaves_or_the_clock_running_out_turns_the_rematch_off_for_everyone(string _,
        bool leaves)
    {
        var (alice, bob, _) = await FinishedMatchAsync();
        await using var a = alice;
        await using var b = bob;
        await LastOfferAsync(alice, 0);
        await AcceptAsync(alice);
        await LastOfferAsync(alice, 1);
        if (leaves)
            await bob.Client.LeaveRoomAsync();

        await alice.Until(() => alice.Events.Any(e => e.Code == (byte)SessionEventCode.RematchOff), "the rematch off",
            RematchServerFixture.RematchSeconds + 5);
        Assert.True(RematchState.TryReadOff(await OffAsync(alice), out var reason, out var who));
        Assert.Equal(leaves ? (RematchState.LeftReason, bob.UserId) : (RematchState.ExpiredReason, ""), (reason, who));
        if (!leaves)
        {
            Assert.Equal(await OffAsync(alice), await OffAsync(bob));
            // An accept after the end is refused, and no room is made.
            await AcceptAsync(bob);
            await bob.Until(() => bob.Log.Any(l => l.Contains("No rematch is on offer", StringComparison.Ordinal)),
                "the late accept's refusal");
        }

        await Task.Delay(200);
        Assert.DoesNotContain(await alice.Read(() => alice.Events.ToList()), e => e.Code == (byte)SessionEventCode.RematchRoom);
    }

    [Fact]
    public async Task A_member_that_did_not_play_the_match_cannot_accept_and_gets_no_seat_in_the_rematch()
    {
        var (alice, bob, room) = await FinishedMatchAsync();
        await using var a = alice;
        await using var b = bob;
        // The room was left open: an account that did not play joins after the match.
        await using var stranger = await Player.ConnectAsync(Server);
        await stranger.Client.JoinRoomAsync(room);
        await AcceptAsync(stranger);
        await stranger.Until(() => stranger.Log.Any(l => l.Contains("Only the players of the finished match",
            StringComparison.Ordinal)), "the refusal of the stranger's accept");
        // Its accept counted for nothing; the players' own accepts make the rematch, without it.
        Assert.Empty((await LastOfferAsync(alice, 0)).Accepted);
        await AcceptAsync(alice);
        await AcceptAsync(bob);
        await alice.Until(() => alice.Events.Any(e => e.Code == (byte)SessionEventCode.RematchRoom), "the rematch room");
        await Task.Delay(200);
        Assert.DoesNotContain(await stranger.Read(() => stranger.Events.ToList()),
            e => e.Code == (byte)SessionEventCode.RematchRoom);
        // Nor can it forge the room's own notices.
        await stranger.Read(() => stranger.Client.RaiseEvent((byte)SessionEventCode.RematchRoom, EventContent.Of("12345678"), true));
        await stranger.Until(() => stranger.Log.Any(l => l.Contains("is the room's own", StringComparison.Ordinal)),
            "the refusal of a forged rematch room");
        Assert.Single(await alice.Read(() => alice.Events.Where(e => e.Code == (byte)SessionEventCode.RematchRoom).ToList()));
    }
}
