/*
 * Checks the rewarded placement of the video network from loading to the reported result. Setup
 * builds an ads table whose video network runs on a house network with 15-second videos, and Show
 * starts one and collects the reports in a list. The tests then advance the host's time to either
 * side of those 15 seconds, close the view in different ways and compare the list. The last test
 * takes the path a player takes, through the controller's button.
 */
using Korvella.Game.Ads;
using Korvella.Platform.Ads;

namespace Korvella.Game.Tests.Ads;

public sealed class RewardedVideoTests
{
    /// <summary>
    /// The caller owns the returned table and must dispose it, which each test does with a using on
    /// a discard-like name. With fills false the house network never has a video to load.
    /// </summary>
    private static (AdsTable Table, VideoAdNetwork Video) Setup(bool fills = true)
    {
        var table = new AdsTable(_ => true);
        var video = table.App.Run(() =>
        {
            var settings = new MediationSettings { RewardedVideoSeconds = 15 };
            var house = new HouseAdNetwork(table.App, "video", HouseAdCatalog.Load(HouseAdCatalog.DefaultFolder),
                NetworkReadiness.Always, settings) { Fill = _ => fills };
            var network = new VideoAdNetwork(table.App, house);
            // Replaces the app's video network, so the controller's button reaches the same
            // instance that the test holds.
            GameServices.Of(table.App).VideoAds = network;
            return network;
        });
        return (table, video);
    }

    private static List<ShowResult> Show(AdsTable table, VideoAdNetwork video)
    {
        var results = new List<ShowResult>();
        // Show is only valid here for a loaded video, so readiness is asserted first. The step
        // afterwards lets the view come up before a test reads Playing.
        Assert.True(table.App.Run(() => video.IsReady(VideoAdNetwork.RewardedPlacement)));
        table.App.Run(() => video.Show(VideoAdNetwork.RewardedPlacement, results.Add));
        table.Host.Step();
        return results;
    }

    [Fact]
    public void A_video_watched_to_its_end_reports_finished_once_however_often_it_is_closed()
    {
        var (table, video) = Setup();
        using var _ = table;
        var results = Show(table, video);
        var view = video.Playing!;
        // Collect exists from the start but stays inactive until the video has run its length.
        Assert.False(view.Collect!.ActiveSelf);
        // 15.1 seconds is just past the configured 15, so the end is reached without relying on an
        // exact frame.
        table.Host.Advance(15.1);
        Assert.True(view.Collect.ActiveInHierarchy);
        // Reaching the end reports nothing by itself; the result comes when the player collects.
        Assert.Empty(results);
        table.Host.Tap(view.Collect);
        table.Host.Step();
        // A second close on the view that was already closed must not add another result, or the
        // player would be rewarded twice.
        table.App.Run(view.CloseVideo);
        Assert.Equal([ShowResult.Finished], results);
        Assert.Null(video.Playing);
        // The next video is loaded for the next tap.
        Assert.True(table.App.Run(() => video.IsReady(VideoAdNetwork.RewardedPlacement)));
    }

    [Fact]
    public void A_video_closed_before_its_end_reports_skipped_and_never_finished()
    {
        var (table, video) = Setup();
        using var _ = table;
        var results = Show(table, video);
        // 14.5 of 15 seconds: close to the end, but still a skip.
        table.Host.Advance(14.5);
        table.Host.Tap(video.Playing!.Close!);
        // Running on past the 15-second mark shows that no late Finished follows the skip.
        table.Host.Advance(2);
        Assert.Equal([ShowResult.Skipped], results);
    }

    [Fact]
    public void Without_a_loaded_video_the_placement_is_not_ready_and_a_show_fails()
    {
        var (table, video) = Setup(fills: false);
        using var _ = table;
        var results = new List<ShowResult>();
        Assert.False(table.App.Run(() => video.IsReady(VideoAdNetwork.RewardedPlacement)));
        // An unknown placement name is answered with false, not with an exception.
        Assert.False(table.App.Run(() => video.IsReady("somethingElse")));
        table.App.Run(() => video.Show(VideoAdNetwork.RewardedPlacement, results.Add));
        // The failure is checked after a frame, so the test holds whether the report comes at once
        // or is posted.
        table.Host.Step();
        Assert.Equal([ShowResult.Failed], results);
    }

    [Fact]
    public void The_controllers_video_button_shows_the_video_network_and_logs_a_skip()
    {
        var (table, video) = Setup();
        using var _ = table;
        // Goes through the controller, so the result lands in its own handler; the log line is
        // what shows that the skip arrived there.
        table.App.Run(table.Controller.ShowVideoAd);
        table.Host.Step();
        Assert.NotNull(video.Playing);
        table.Host.Tap(video.Playing!.Close!);
        table.Host.Step();
        Assert.Contains(table.App.Log.Recent, line => line.Contains("Video was skipped."));
    }
}
