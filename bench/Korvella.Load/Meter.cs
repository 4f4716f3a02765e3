using System.Diagnostics;

namespace Korvella.Load;

/// <summary>Counts deliveries and keeps a bounded sample of their latencies for one phase of a run.</summary>
public sealed class Meter
{
    private const int MaxSamples = 2_000_000;
    private readonly long[] _samples = new long[MaxSamples];
    private long _delivered;
    private long _dropped;
    private bool _recording;

    public long DeliveredCount => Interlocked.Read(ref _delivered);

    public long DroppedCount => Interlocked.Read(ref _dropped);

    public void Start()
    {
        Interlocked.Exchange(ref _delivered, 0);
        Interlocked.Exchange(ref _dropped, 0);
        Volatile.Write(ref _recording, true);
    }

    public void Stop() => Volatile.Write(ref _recording, false);

    public void Delivered(long elapsedTicks)
    {
        if (!Volatile.Read(ref _recording))
            return;
        var n = Interlocked.Increment(ref _delivered);
        if (n <= MaxSamples)
            _samples[n - 1] = elapsedTicks;
    }

    public void Dropped() => Interlocked.Increment(ref _dropped);

    /// <summary>The latency at quantile <paramref name="q"/> in milliseconds.</summary>
    public double Quantile(double q)
    {
        var count = (int)Math.Min(DeliveredCount, MaxSamples);
        if (count == 0)
            return double.NaN;
        var sorted = _samples.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        var ticks = sorted[Math.Min(count - 1, (int)(q * count))];
        return ticks * 1000.0 / Stopwatch.Frequency;
    }
}
