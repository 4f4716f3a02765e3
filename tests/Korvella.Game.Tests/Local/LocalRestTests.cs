using Korvella.Engine.Headless;
using Korvella.Game.Local;

namespace Korvella.Game.Tests.Local;

/// <summary>
/// The pass-and-play screens rest once nobody has touched them for a while: their ambient loops come to
/// rest and the window draws only what still changes (the turn arrow's blink on the board).
/// </summary>
public sealed class LocalRestTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));

    public static TheoryData<string, Dictionary<string, string>, int> Screens => new()
    {
        { LocalScreens.Menu, new Dictionary<string, string>(), 0 },
        // Waiting for the first roll: the arrow under the player's panel blinks every 0.3 s.
        { LocalScreens.Board, new Dictionary<string, string> { ["players"] = "4" }, 11 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_nobody_touches_draws_only_what_still_changes(string screen,
        Dictionary<string, string> options, int mostFrames)
    {
        using var host = new HeadlessHost(Path.Combine(_root, screen));
        host.Backend.ShouldDraw = true;
        GameSetup.Register(host.App);
        host.App.Screens.Load(screen, options);
        // Dozing, each ambient loop finishes its round first: the local menu's slowest sparkle takes 30 s.
        host.Advance(host.App.DozeAfter + 32);

        var before = host.Backend.Headless.Frames;
        host.Advance(3);
        var drawn = host.Backend.Headless.Frames - before;

        Assert.True(drawn <= mostFrames, $"{screen}: {drawn} of 180 frames drawn in three idle seconds");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
