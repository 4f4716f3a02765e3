using Korvella.Engine;
using Korvella.Platform.Ads;

namespace Korvella.Game.Tests.Ads;

/// <summary>
/// A video ad network for tests: ready or not, ending every view with a set result that it reports a set
/// number of times.
/// </summary>
internal sealed class TestVideoAds(App app) : IVideoAds
{
    public bool Ready { get; set; } = true;
    public ShowResult Result { get; set; } = ShowResult.Finished;
    public int Reports { get; set; } = 1;
    public int Shown { get; private set; }

    public bool IsReady(string placement) => Ready;

    public void Show(string placement, Action<ShowResult> done)
    {
        Shown++;
        for (var i = 0; i < Reports; i++)
            app.Post(() => done(Result));
    }
}
