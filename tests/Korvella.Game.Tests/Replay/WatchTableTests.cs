using Korvella.Game.Account;
using Korvella.Game.Match;
using Korvella.Game.Menu;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Replay;
using Korvella.Game.Social;
using Korvella.Game.Table;
using Korvella.Game.Tests.Online;
using Korvella.Game.Ui;
using Korvella.Platform.Backend;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Tests.Replay;

/// <summary>
/// Watching a friend's table through the real test server: two devices at a running table, a third whose friends
/// list offers WATCH for the player that counts it a friend. The watcher's board follows the match a turn behind,
/// the players see it counted, LEAVE goes back to the menu; a player that does not count the watcher a friend
/// refuses, and the settings switch writes the watch flag.
/// </summary>
public sealed class WatchTableTests(SessionServer server) : IClassFixture<SessionServer>
{
    private static TableController Gui(SessionDevice device) => device.App.Run(() =>
        device.App.AllNodes.Select(n => n.GetComponent<TableController>()).First(c => c != null)!);

    private static WatchController? Watcher(SessionDevice device) => device.App.Run(() =>
        device.App.AllNodes.Select(n => n.GetComponent<WatchController>()).FirstOrDefault(c => c != null));

    private static FriendRow? Row(SessionDevice device, string id) => device.App.Run(() =>
        (device.App.FindLive<IFriendsView>() as FriendsList)?.Rows.FirstOrDefault(r => r.AccountId == id));

    private static string LabelOf(SessionDevice device, string name) =>
        device.App.Run(() => device.Node(name).RequireComponent<Engine.Components.Text>().Content);

    private static void AddFriend(SessionTable table, SessionDevice device, string friendId)
    {
        BackendError? error = null;
        var done = false;
        device.App.Run(() => IChatPresence.Of(device.App)!.AddFriend(friendId, e => (error, done) = (e, true)));
        table.WaitUntil(() => done, "the friend is added");
        Assert.Null(error);
    }

    /// <summary>Opens the friends list and presses WATCH on the friend's row once it shows the friend in a match.</summary>
    /// <param name="everyFrame">run after every frame of the wait as well</param>
    private static void Watch(SessionTable table, SessionDevice device, string friendId, Action? everyFrame = null)
    {
        device.App.Run(() => IChatPresence.Of(device.App)!.LoadFriends());
        table.WaitUntil(() =>
        {
            everyFrame?.Invoke();
            return Row(device, friendId) is { InMatch: true, Node.ActiveInHierarchy: true } row
                && row.Watch!.Node.ActiveInHierarchy;
        }, "the friends list shows the friend in a match");
        Assert.False(device.App.Run(() => Row(device, friendId)!.Invite!.Node.ActiveInHierarchy));
        device.Host.Tap(device.App.Run(() => Row(device, friendId)!.Watch!.Node));
    }

    private static string? StoredAllowWatch(SessionTable table, SessionDevice device)
    {
        var writes = device.Profiles!.PendingWrites;
        table.WaitUntil(() => writes.IsCompleted, "the profile writes are answered");
        var stored = device.App.Run(() => device.Profiles!.Backend.GetUserDataAsync(device.Accounts!.AccountId));
        table.WaitUntil(() => stored.IsCompleted, "the stored profile arrives");
        return stored.Result.GetValueOrDefault(ProfileRecord.AllowWatchKey);
    }

    [Fact]
    public void A_friend_watches_the_table_a_turn_behind_and_leaves_while_the_players_see_the_count()
    {
        using var table = new SessionTable(server, 3).LogInAsGuests();
        var (alice, bob, carol) = (table[0], table[1], table[2]);
        var aliceId = alice.Accounts!.AccountId;
        var carolId = carol.Accounts!.AccountId;
        // Alice's own list decides who may watch her; Carol's list is what her friends screen shows.
        AddFriend(table, alice, carolId);
        AddFriend(table, carol, aliceId);

        table.SearchTable(0, MyGameMode.Classic, MyGameType.TwoPlayer, 700);
        table.WaitUntil(() => alice.Rooms!.RoomClient!.InRoom, "alice made a room");
        table.SearchTable(1, MyGameMode.Classic, MyGameType.TwoPlayer, 700);
        table.WaitUntil(() => SessionTable.InMatch(alice) && SessionTable.InMatch(bob), "the match is on");

        // Every state the players' matches passed through after a frame, to find the watcher's in. A turn's start
        // stands for a frame at least on the device that handed on: the next roll comes from the other one.
        var seen = new HashSet<string>();
        void Note()
        {
            foreach (var player in new[] { alice, bob })
            {
                if (player.App.Run(() => TableSession.Of(player.App).Match?.ToJson()) is { } json)
                    seen.Add(json);
            }
        }

        Note();
        // Within the frames too, each time a component of the table runs: a state that lasts less than a round of
        // the devices' frames is seen as well.
        foreach (var player in new[] { alice, bob })
            player.App.Run(() => Gui(player).Node.AddComponent(new MatchProbe { Seen = seen }));
        SessionTable.AutoPlay(alice);
        SessionTable.AutoPlay(bob);
        Watch(table, carol, aliceId, Note);
        table.WaitUntil(() =>
        {
            Note();
            return carol.App.Screens.CurrentName == WatchScreen.Name && Watcher(carol) != null;
        }, "carol's watch screen");
        Assert.Equal(WatchScreen.BannerText, LabelOf(carol, "Banner"));
        table.WaitUntil(() =>
        {
            Note();
            return Gui(alice).Watchers == 1 && alice.Shown("Watchers");
        }, "alice's table counts carol");
        Assert.Equal("1 watching", LabelOf(alice, "Watchers"));

        // A few turns arrive; each time the board has played them, it stands where the table stood at a turn's start.
        var watched = WatchedTable.Of(carol.App);
        for (var turns = 2; turns <= 4; turns++)
        {
            var wanted = turns;
            table.WaitUntil(() =>
            {
                Note();
                return carol.App.Run(() => watched.Replay!.Turns) >= wanted;
            }, $"{wanted} turns reach carol");
            var replay = carol.App.Run(() => watched.Replay!);
            var shown = replay.Play();
            Assert.True(seen.Contains(shown.ToJson()),
                $"the watcher's match after {replay.Events.Count} events is one the table's matches passed through");
            Assert.True(shown.Phase == TurnPhase.Rolling || shown.IsOver, "the watcher has only finished turns");
            Assert.Equal(SeatOrder.Sort([aliceId, bob.Accounts!.AccountId]), replay.SeatIds);
            table.WaitUntil(() =>
            {
                Note();
                return Watcher(carol)!.Playback.Applied >= replay.Events.Count;
            }, "carol's board plays to the newest turn");
            var (applied, state, board) = carol.App.Run(() =>
            {
                var playback = Watcher(carol)!.Playback;
                var view = carol.App.AllNodes.Select(n => n.GetComponent<BoardController>()).First(c => c != null)!;
                return (playback.Applied, playback.State.ToJson(), ReferenceEquals(view.Match, playback.State));
            });
            Assert.Equal(replay.PlayTo(applied).ToJson(), state);
            Assert.True(board, "the board shows the watched match");
        }

        Assert.Null(carol.App.Run(() => watched.Problem));
        carol.Tap("Leave");
        table.WaitUntil(() => carol.App.Screens.CurrentName == LoginScreens.MenuScene, "carol is back at the menu");
        Assert.False(carol.Rooms!.RoomClient!.IsWatching);
        table.WaitUntil(() => Gui(alice).Watchers == 0 && !alice.Shown("Watchers"), "alice's count drops");
        Assert.True(SessionTable.InMatch(alice));

        // Bob never counted Carol among his friends: his table cannot be watched.
        AddFriend(table, carol, bob.Accounts!.AccountId);
        Watch(table, carol, bob.Accounts!.AccountId);
        table.WaitUntil(() => carol.Shown("Notice"), "the refusal's notice");
        Assert.Equal(WatchScreen.RefusedText, carol.TextOf("Notice", "Message"));
        Assert.Equal(LoginScreens.MenuScene, carol.App.Screens.CurrentName);
        Assert.False(carol.Rooms!.RoomClient!.IsWatching);
        carol.Tap("NoticeOk");

        // The switch writes the flag the server reads, off and on again.
        carol.App.Run(() => carol.App.FindLive<MainMenuController>()!.OpenSettings());
        table.WaitUntil(() => carol.Shown("AllowWatch"), "the settings show the watch switch");
        foreach (var expected in new[] { "0", "1" })
        {
            carol.Tap("AllowWatch");
            Assert.Equal(expected, StoredAllowWatch(table, carol));
            Assert.Equal(expected == "1", carol.App.Run(() => carol.Profile.Data.AllowsWatching()));
        }
    }
}

/// <summary>Notes the table's match as it stands each frame the probe runs.</summary>
internal sealed class MatchProbe : Engine.Scene.Component
{
    public required HashSet<string> Seen { get; init; }

    protected override void Update(float deltaTime)
    {
        if (TableSession.Of(App).Match is { } match)
            Seen.Add(match.ToJson());
    }
}
