namespace Korvella.Engine.Timing;

/// <summary>The app's time source: real for the window, moved by hand in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}

public sealed class RealClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = new();

    /// <param name="running">False: the clock stands at zero until <see cref="Start"/>.</param>
    public RealClock(bool running = true)
    {
        if (running)
            _watch.Start();
    }

    public double Now => _watch.Elapsed.TotalSeconds;

    /// <summary>Starts a clock made standing; a running one goes on.</summary>
    public void Start() => _watch.Start();
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class FakeClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
