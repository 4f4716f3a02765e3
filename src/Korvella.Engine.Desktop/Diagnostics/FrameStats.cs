using System.Diagnostics;
using System.Globalization;

namespace Korvella.Engine.Desktop.Diagnostics;

/// <summary>
/// Counts the frames a window shows (at the buffer swap), the loop turns it rested through (no frame drawn,
/// the last one kept on screen) and the CPU the whole process spends meanwhile, for the side-by-side run in
/// bench/. The first seconds (start-up, first uploads) are left out of the steady figures. Written as one
/// line of <c>key=value</c> pairs when the window closes.
/// </summary>
public sealed class FrameStats
{
    /// <summary>When set, the desktop host writes its figures to the file it names.</summary>
    public const string Variable = "KORVELLA_FRAME_STATS";

    /// <summary>When set, the seconds left out at the start instead of two (an idle screen's figures start once it dozes).</summary>
    public const string WarmUpVariable = "KORVELLA_FRAME_STATS_WARMUP";

    private readonly double _warmUpSeconds =
        double.TryParse(Environment.GetEnvironmentVariable(WarmUpVariable), NumberStyles.Float,
            CultureInfo.InvariantCulture, out var seconds) && seconds >= 0 ? seconds : 2.0;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _firstFrameSeconds = -1;
    private long _frames;
    private long _steadyFrames;
    private long _steadyRests;
    private double _steadyStart = -1;
    private TimeSpan _steadyCpu;
    private string? _taken;

    /// <summary>Called after each shown frame.</summary>
    public void FrameShown()
    {
        _frames++;
        if (_firstFrameSeconds < 0)
            _firstFrameSeconds = SinceProcessStart();
        if (Steady())
            _steadyFrames++;
    }

    /// <summary>Called after each loop turn that showed no new frame.</summary>
    public void Rested()
    {
        if (Steady())
            _steadyRests++;
    }

    /// <summary>Whether the steady figures count this turn: the first one after the warm-up starts them.</summary>
    private bool Steady()
    {
        if (_steadyStart >= 0)
            return true;
        var now = _clock.Elapsed.TotalSeconds;
        if (now < _warmUpSeconds)
            return false;
        _steadyStart = now;
        using var self = Process.GetCurrentProcess();
        _steadyCpu = self.TotalProcessorTime;
        return false;
    }

    /// <summary>
    /// Takes the figures now, with the window still running: a run that ends with a screenshot calls this
    /// just before the capture, whose pixel read-back and picture encoding belong to no ordinary frame.
    /// </summary>
    public void Take() => _taken ??= Summary();

    /// <summary>
    /// The figures as one line, e.g. <c>first_frame_s=0.512 fps=59.8 cpu_ms=21.3 cpu_ms_s=1274 ...</c>:
    /// those taken by <see cref="Take"/>, else those so far. <c>cpu_ms</c> is CPU per frame shown,
    /// <c>cpu_ms_s</c> CPU per second, <c>rests_s</c> loop turns per second that showed no new frame.
    /// </summary>
    public string Summary()
    {
        if (_taken != null)
            return _taken;
        using var self = Process.GetCurrentProcess();
        var seconds = _clock.Elapsed.TotalSeconds - _steadyStart;
        var fps = _steadyStart >= 0 && seconds > 0 ? _steadyFrames / seconds : 0;
        var steadyCpu = _steadyStart >= 0 ? (self.TotalProcessorTime - _steadyCpu).TotalMilliseconds : 0;
        var cpu = _steadyFrames > 0 ? steadyCpu / _steadyFrames : 0;
        var cpuPerSecond = _steadyStart >= 0 && seconds > 0 ? steadyCpu / seconds : 0;
        var rests = _steadyStart >= 0 && seconds > 0 ? _steadyRests / seconds : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"first_frame_s={_firstFrameSeconds:0.000} fps={fps:0.0} cpu_ms={cpu:0.00} " +
            $"cpu_ms_s={cpuPerSecond:0.0} rests_s={rests:0.0} " +
            $"rss_mb={self.WorkingSet64 / 1048576.0:0.0} " +
            $"heap_mb={GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} " +
            $"committed_mb={GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} " +
            $"frames={_frames}");
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
