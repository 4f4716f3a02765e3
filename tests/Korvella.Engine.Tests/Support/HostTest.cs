using System.Numerics;
using Korvella.Engine.Headless;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Tests.Support;

/// <summary>
/// Base of tests that run headless apps: a fresh data folder per test, hosts disposed and the folder
/// deleted afterwards.
/// </summary>
public abstract class HostTest : IDisposable
{
    private readonly List<HeadlessHost> _hosts = [];

    protected HostTest()
    {
        Root = Path.Combine(Path.GetTempPath(), "korvella-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    /// <summary>This test's own data folder.</summary>
    protected string Root { get; }

    protected HeadlessHost NewHost(string name = "", int seed = 1, Vector2? windowSize = null, bool throwOnError = true)
    {
        var host = new HeadlessHost(Path.Combine(Root, name.Length > 0 ? name : $"app{_hosts.Count}"), seed,
            windowSize, name, throwOnError);
        _hosts.Add(host);
        return host;
    }

    /// <summary>Opens a screen built by <paramref name="build"/> and runs the frame that builds it.</summary>
    protected static Node ShowScreen(HeadlessHost host, Action<Node> build, string name = "Test")
    {
        host.App.Screens.Register(name, ctx => build(ctx.Root));
        host.App.Screens.Load(name);
        host.Step();
        return host.App.Screens.Root!;
    }

    /// <summary>Presses and releases the pointer at two window points, one frame each.</summary>
    protected static void PressRelease(HeadlessHost host, Vector2 pressWindow, Vector2 releaseWindow)
    {
        host.Backend.QueuePointer(pressWindow, press: true, release: false);
        host.Step();
        host.Backend.QueuePointer(releaseWindow, press: false, release: true);
        host.Step();
    }

    public void Dispose()
    {
        foreach (var host in _hosts)
            host.Dispose();
        GC.SuppressFinalize(this);
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open on a slow machine must not fail the test that owns it.
        }
    }
}
