/*
 * Minimises one of two devices in a match on a server without rejoin grace, until its connection
 * drops. The other device's match must end, and the restored device must land on the login splash
 * with its old session destroyed.
 */
using Korvella.Game.Account;
using Korvella.Rules;

namespace Korvella.Game.Tests.Online;

/// <summary>A server with no rejoin grace: a drop mid-match is the end of the session, as before.</summary>
public sealed class NoRejoinTests(NoRejoinServer server) : IClassFixture<NoRejoinServer>
{
    [Fact]
    public void Without_a_rejoin_grace_a_device_that_drops_mid_match_goes_back_to_the_login_splash()
    {
        using var table = new SessionTable(server, 2).LogInAsGuests();
        table.SearchTable(0, MyGameMode.Quick, MyGameType.TwoPlayer, 9_437);
        table.WaitUntil(() => table[0].Rooms!.RoomClient!.InRoom, "the first device made a room");
        table.SearchTable(1, MyGameMode.Quick, MyGameType.TwoPlayer, 9_437);
        table.WaitUntil(() => table.Devices.All(SessionTable.InMatch), "every device is in the match");
        var (alice, bob) = (table[0], table[1]);
        // Kept from before the drop, so that the last check looks at this session whatever
        // bob.Session holds by then.
        var session = bob.Session!;

        bob.Host.Backend.IsMinimised = true;
        table.WaitUntil(() => !bob.App.Run(() => bob.Rooms!.RoomClient!.IsConnected), "bob's connection drops");
        // Waited for while bob is still minimised, so it is his absence that ends the match and
        // nothing he does on return.
        table.WaitUntil(() => SessionTable.FinishWindowShown(alice), "alice's match ends without bob");
        bob.Host.Backend.IsMinimised = false;
        table.WaitUntil(() => bob.App.Screens.CurrentName == LoginScreens.LoginSplash, "bob's login splash");
        Assert.True(session.IsDestroyed);
    }
}
