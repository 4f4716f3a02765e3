/*
 * Checks that each app has its own set of services, and how long those services live. NewApp
 * starts a headless app in a folder under the test's root and keeps it in a list, from which
 * Dispose takes them all down. A test gets an app's services by GameServices.Of, or by the static
 * Current names inside App.Run, where they stand for the app that is running. The nodes under
 * PersistentRoot show which services have been made so far, and in what order.
 */
using Korvella.Engine.Headless;
using Korvella.Game.Ads;
using Korvella.Game.Analytics;
using Korvella.Game.Audio;
using Korvella.Game.Core;
using Korvella.Game.Local;
using Korvella.Game.Match;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Platform.Backend;
using Korvella.Platform.Rooms;

namespace Korvella.Game.Tests;

public sealed class GameServicesTests : IDisposable
{
    private readonly string _root =
        Path.Combine(Path.GetTempPath(), "korvella-services-" + Guid.NewGuid().ToString("N"));
    private readonly List<HeadlessHost> _hosts = [];

    private HeadlessHost NewApp(string name)
    {
        // The host goes into the list before the game is registered, so Dispose still reaches it
        // when Register throws.
        var host = new HeadlessHost(Path.Combine(_root, name), name: name);
        _hosts.Add(host);
        GameSetup.Register(host.App);
        return host;
    }

    /// <summary>
    /// A session with an account id and nothing behind it. Room throws rather than returning null,
    /// so a test that strays into room code fails at that spot.
    /// </summary>
    private sealed class OfflineSession(string id) : IMatchSession
    {
        public string AccountId => id;
        public bool RoomOwner { get; set; }
        public IRoomService Room => throw new NotSupportedException("no room in this test");
        public IGameBackend? Backend => null;
    }

    [Fact]
    public void Each_app_finds_its_own_services_through_the_fixed_names_and_never_another_apps()
    {
        var a = NewApp("a");
        var b = NewApp("b");
        var ofA = GameServices.Of(a.App);
        var ofB = GameServices.Of(b.App);
        Assert.NotSame(ofA, ofB);
        // Only the first app is given a session. The asserts at the end find "ada" there and null
        // in the second, though both are reached through the same static name.
        a.App.Run(() => ActiveSession.Current.Manager = new OfflineSession("ada"));

        // Both apps exist before either is checked, so a service kept in one shared static would
        // turn up as the wrong app's in one of the two rounds.
        foreach (var (host, services) in new[] { (a, ofA), (b, ofB) })
        {
            host.App.Run(() =>
            {
                Assert.Same(services, GameServices.Current);
                Assert.Same(TableSession.Of(host.App), TableSession.Current);
                Assert.Same(PlayerProfile.Of(host.App), PlayerProfile.Current);
                Assert.Same(services.SoundHolder, SoundHolder.Current);
            });
            Assert.Same(host.App, services.SoundHolder.Node.App);
            Assert.Same(host.App, services.Analytics.Node.App);
        }

        Assert.Equal("ada", ofA.Session?.AccountId);
        Assert.Null(ofB.Session);
        Assert.NotSame(ofA.Sounds, ofB.Sounds);
        Assert.NotSame(TableSession.Of(a.App), TableSession.Of(b.App));
    }

    [Fact]
    public void Start_up_makes_one_sound_holder_and_one_analytics_container_that_outlive_every_screen()
    {
        var host = NewApp("a");
        var services = GameServices.Of(host.App);
        // The ads come when a placement first asks for them (here the local game's start), not before.
        Assert.Equal([SoundHolder.NodeName, AnalyticsContainer.ContainerName],
            host.App.PersistentRoot.Children.Select(n => n.Name));
        // The order matters as well as the names: the two made at start-up come first, the ad
        // nodes after them.
        string[] persistent =
        [
            SoundHolder.NodeName, AnalyticsContainer.ContainerName, AdMediation.NodeName,
            HouseAdNetwork.LayerName, MobileAds.NodeName,
        ];

        host.App.Screens.Load(LocalScreens.Menu);
        host.Step(2);
        host.Tap("FourPlayers");
        host.Step(2);
        Assert.Equal(LocalScreens.Board, host.App.Screens.CurrentName);
        // Leaving the board again is the real trial: what hangs on the persistent root must still
        // be there after the menu, the board and the menu once more.
        host.App.Screens.Load(LocalScreens.Menu);
        // The game-start ad is asked for once the ads' files are read, in the background, and then on a
        // later frame: the frames run until that frame has come.
        var names = () => host.App.PersistentRoot.Children.Select(n => n.Name).ToArray();
        // The wait is for the exact count, five, and the names are compared afterwards. A wrong
        // name therefore fails with both lists shown, while a missing node runs into the time
        // limit.
        host.WaitUntil(() => names().Length == persistent.Length, TimeSpan.FromSeconds(30));

        Assert.Equal(persistent, names());
        Assert.Same(services, GameServices.Of(host.App));
        Assert.False(services.SoundHolder.IsDestroyed);
        // Flushing brings the logged events into the file before it is read; without it the entry
        // might not have been written yet.
        services.Analytics.Service.Log.Flush();
        var events = File.ReadAllText(Path.Combine(host.App.Paths.DataDir, AnalyticsLog.FileName));
        Assert.Contains("Local_Player_entered", events);
    }

    [Fact]
    public void The_match_screen_is_built_without_the_ads_and_its_share_buttons_come_without_them()
    {
        var host = NewApp("a");
        var services = GameServices.Of(host.App);
        host.App.Screens.Load(GameSceneScreen.Name, new Dictionary<string, string> { ["offline"] = "true" });
        host.Step(3);
        Assert.Equal(GameSceneScreen.Name, host.App.Screens.CurrentName);
        // Three frames into the match screen the root still holds only the two start-up nodes, so
        // neither ads nor sharing have been made.
        Assert.Equal([SoundHolder.NodeName, AnalyticsContainer.ContainerName],
            host.App.PersistentRoot.Children.Select(n => n.Name));

        // The first read makes the sharing node and the second must return the same object. The
        // list then has one more name, not two, and still none of the ad nodes.
        var sharing = services.Sharing;
        Assert.Same(sharing, services.Sharing);
        Assert.Equal([SoundHolder.NodeName, AnalyticsContainer.ContainerName, GameServices.SharingNodeName],
            host.App.PersistentRoot.Children.Select(n => n.Name));
    }

    [Fact]
    public void Another_sound_holder_removes_itself_and_a_destroyed_analytics_container_is_made_again()
    {
        var host = NewApp("a");
        var services = GameServices.Of(host.App);
        // A second holder is planted by hand. One frame later its whole node must be gone, not
        // just the component, and Current must still be the first holder.
        var copy = new Korvella.Engine.Scene.Node("SecondControl");
        host.App.MakePersistent(copy);
        copy.AddComponent(new SoundHolder());
        host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(services.SoundHolder, host.App.Run(() => SoundHolder.Current));

        var first = services.Analytics;
        host.App.Run(first.destroy);
        // Reading the property after the destroy must give a new container, not the dead one.
        var second = services.Analytics;
        Assert.NotSame(first, second);
        host.App.Run(second.LocalPlayerEntered);
        // Exactly one node of that name shows that the new container took the old one's place on
        // the root and does not stand beside it.
        Assert.Single(host.App.PersistentRoot.Children, n => n.Name == AnalyticsContainer.ContainerName);
    }

    public void Dispose()
    {
        // The apps' folders lie under the one root, so all hosts are disposed before it is
        // deleted.
        foreach (var host in _hosts)
            host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
