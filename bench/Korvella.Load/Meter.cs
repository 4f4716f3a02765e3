using System.Diagnostics;

namespace Korvella.Load;

/// <summary>Counts deliveries and keeps a bounded sample of their latencies for one phase of a run.</summary>
public sealed class Meter
{
    private const int MaxSamples = 2_000_000;
    private readonly long[] _samples = new long[MaxSamples];
    private long _delivered;
    private long _dropped;
    private long _untimed;
    private long _refused;
    private bool _recording;

    /// <summary>Deliveries that carried their send time (the latency sample).</summary>
    public long DeliveredCount => Interlocked.Read(ref _delivered);

    /// <summary>Every delivery, with the ones that carry no send time (hand-ons are bare integers).</summary>
    public long AllDelivered => DeliveredCount + Interlocked.Read(ref _untimed);

    /// <summary>Events the server's referee refused (none should be, in a driven match).</summary>
    public long RefusedCount => Interlocked.Read(ref _refused);

    public long DroppedCount => Interlocked.Read(ref _dropped);

    public void Start()
    {
        Interlocked.Exchange(ref _delivered, 0);
        Interlocked.Exchange(ref _dropped, 0);
        Interlocked.Exchange(ref _untimed, 0);
        Interlocked.Exchange(ref _refused, 0);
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

    public void DeliveredUntimed()
    {
        if (Volatile.Read(ref _recording))
            Interlocked.Increment(ref _untimed);
    }

    public void Refused()
    {
        if (Volatile.Read(ref _recording))
            Interlocked.Increment(ref _refused);
    }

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
