using BenchmarkDotNet.Attributes;
using Korvella.Engine.Headless;

namespace Korvella.Bench;

/// <summary>One frame (update and draw submission) of a typical 300-node screen on the headless host.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private string _root = "";
    private HeadlessHost _host = null!;

    [Params(true, false)]
    public bool Draw { get; set; }

    public int NodeCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "korvella-bench", Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(_root, seed: 7, windowSize: new System.Numerics.Vector2(1000, 700));
        _host.Backend.ShouldDraw = Draw;
        _host.App.Screens.Register("Match", ctx => TypicalScreen.Build(ctx.App, ctx.Root));
        _host.App.Screens.Load("Match");
        // Warm past the first frames so every walker, ring and animator is in its steady state.
        _host.Step(120);
        NodeCount = _host.App.AllNodes.Count();
        if (NodeCount is < 295 or > 305)
            throw new InvalidOperationException($"The screen has {NodeCount} nodes, not about 300.");
    }

    [Benchmark]
    public void Frame() => _host.Step();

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
