using BenchmarkDotNet.Attributes;
using Korvella.Engine;
using Korvella.Engine.Desktop;
using Korvella.Engine.Desktop.Rendering;
using Korvella.Engine.Storage;
using Korvella.Game;
using Korvella.Game.Online;

namespace Korvella.Bench;

/// <summary>
/// The desktop renderer's own work for one frame of the real match screen (four seats, offline) in a
/// real window: submitting the tree (meshes, text, layers) and showing it. Needs a display (run it under
/// xvfb-run); the frame cap is lifted so only the work is timed. The screen stands still between frames,
/// so with <see cref="Kept"/> on a frame is the kept still picture and the few calls after it (the turn's
/// countdown ring). <see cref="Kept"/> false builds every mesh anew and draws every call one by one, as the
/// renderer did before it kept anything.
/// </summary>
public class WindowFrameBenchmarks
{
    private string _root = "";
    private DesktopHost _host = null!;
    private RaylibRenderer _renderer = null!;

    [Params(true, false)]
    public bool Kept { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "korvella-bench", Guid.NewGuid().ToString("N"));
        _host = new DesktopHost(new DesktopHostOptions
        {
            FontFolder = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts"),
            Paths = AppPaths.Under(_root),
            Window = new DesktopWindowOptions { Size = (540, 960) },
        });
        var app = _host.App;
        // Nothing is played online here: an address where no server listens.
        app.SetSingle(OnlineServer.Remote(new Uri("http://127.0.0.1:9")));
        app.Run(() => GameSetup.Register(app));
        app.Screens.Load("GameScene", new Dictionary<string, string> { ["offline"] = "true", ["players"] = "4" });
        _renderer = (RaylibRenderer)_host.Backend.Renderer;
        _renderer.KeepDrawing = Kept;
        for (var i = 0; i < 120; i++)
        {
            app.RunFrame();
            _host.Backend.Present();
        }

        _host.Backend.SetFrameRate(0, 0);
    }

    [Benchmark]
    public void Frame()
    {
        _host.App.Draw(_renderer);
        _renderer.Present();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
