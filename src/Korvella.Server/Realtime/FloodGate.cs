namespace Korvella.Server.Realtime;

/// <summary>
/// A token bucket per connection: <c>rate</c> frames a second on average, <c>burst</c> at once. Frames
/// over the budget are refused; a sender that keeps going while refused is flooding.
/// </summary>
public sealed class FloodGate(double rate, int burst, TimeProvider time)
{
    private double _tokens = burst;
    private long _last = time.GetTimestamp();

    /// <summary>Frames refused since the last one let through.</summary>
    public int Refused { get; private set; }

    public bool TryPass()
    {
        var now = time.GetTimestamp();
        _tokens = Math.Min(burst, _tokens + time.GetElapsedTime(_last, now).TotalSeconds * rate);
        _last = now;
        if (_tokens >= 1)
        {
            _tokens -= 1;
            Refused = 0;
            return true;
        }

        Refused++;
        return false;
    }
}
