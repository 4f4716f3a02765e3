using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Storage;
using Korvella.Engine.Timing;

namespace Korvella.Engine.Desktop.Tests.Support;

/// <summary>
/// The one real window of the test run (raylib allows one per process), 540 x 960: half the
/// canvas, so a canvas unit is half a window pixel.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private readonly string _folder =
        Path.Combine(Path.GetTempPath(), "korvella-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>Captures stay beside the test binaries, for a person to look at when a test fails.</summary>
    public static string CaptureFolder => Path.Combine(AppContext.BaseDirectory, "captures");
    private DesktopBackend? _backend;
    private App? _app;
    private int _screens;

    public FakeClock Clock { get; } = new();

    public DesktopBackend Backend => _backend ?? throw new InvalidOperationException("No display.");

    public App App
    {
        get
        {
            if (_app != null)
                return _app;
            _backend = new DesktopBackend(BundledFonts.Folder, new DesktopWindowOptions { Size = (Width, Height) });
            _app = new App(_backend, Clock, new AppOptions
            {
                Paths = AppPaths.Under(_folder), LogToConsole = false, ThrowOnError = true, Seed = 1,
            });
            return _app;
        }
    }

    /// <summary>Shows a screen built by <paramref name="build"/> on a black canvas and returns its capture.</summary>
    public Picture Capture(Action<Node> build, string name)
    {
        var app = App;
        var screen = $"Test{++_screens}";
        app.ClearColor = Color.Black;
        app.Screens.Register(screen, ctx => build(ctx.Root));
        app.Screens.Load(screen);
        Frames(3);
        var path = Path.Combine(CaptureFolder, name + ".png");
        app.CaptureScreenshot(path);
        Frames(1);
        return new Picture(path);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Clock.Advance(1 / 60.0);
            App.RunFrame();
            Backend.Present();
        }
    }

    public void Dispose()
    {
        _app?.Dispose();
        _backend?.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
