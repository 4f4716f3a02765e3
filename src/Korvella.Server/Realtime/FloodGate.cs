namespace Korvella.Server.Realtime;

/// <summary>
/// A token bucket per connection: <c>rate</c> frames a second on average, <c>burst</c> at once. Frames
/// over the budget are refused; a sender that keeps going while refused is flooding, whether it sends
/// refused frames back to back or lets one through now and then (see <see cref="OverBudget"/>).
/// </summary>
public sealed class FloodGate(double rate, int burst, TimeProvider time)
{
    /// <summary>A quiet second without a refusal ends a spell over the budget.</summary>
    public static readonly TimeSpan SpellGap = TimeSpan.FromSeconds(1);

    private double _tokens = burst;
    private long _last = time.GetTimestamp();
    private long _spellStart;
    private long _lastRefusal;
    private bool _inSpell;

    /// <summary>Frames refused since the last one let through.</summary>
    public int Refused { get; private set; }

    /// <summary>
    /// How long the sender has been over its budget: from the first refusal of the current spell (refusals
    /// less than <see cref="SpellGap"/> apart, with frames let through between them or not) to its last.
    /// </summary>
    public TimeSpan OverBudget => _inSpell ? time.GetElapsedTime(_spellStart, _lastRefusal) : TimeSpan.Zero;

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
        if (!_inSpell || time.GetElapsedTime(_lastRefusal, now) >= SpellGap)
        {
            _inSpell = true;
            _spellStart = now;
        }

        _lastRefusal = now;
        return false;
    }
}
