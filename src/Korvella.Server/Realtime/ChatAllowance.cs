namespace Korvella.Server.Realtime;

/// <summary>
/// One member's chat budget in its room: <c>rate</c> chat events a second on average, <c>burst</c> at
/// once. Read on the room's clock, so it holds across the member's connections.
/// </summary>
public sealed class ChatAllowance(double rate, int burst, DateTimeOffset now)
{
    private double _tokens = burst;
    private DateTimeOffset _last = now;

    /// <summary>Spends one chat event; false, with nothing spent, when the budget is used up.</summary>
    public bool TryTake(DateTimeOffset now)
    {
        // A clock that stepped back refills nothing rather than draining the budget.
        var elapsed = Math.Max(0, (now - _last).TotalSeconds);
        _tokens = Math.Min(burst, _tokens + elapsed * rate);
        if (now > _last)
            _last = now;
        if (_tokens < 1)
            return false;
        _tokens -= 1;
        return true;
    }
}
