namespace Korvella.Server.Grains;

/// <summary>
/// One account's waiting seat, in memory like the room that keeps it: a node that stops loses both. Past its
/// grace the record answers nothing and the grain goes idle.
/// </summary>
public sealed class HeldSeatGrain(TimeProvider time) : Grain, IHeldSeatGrain
{
    private string? _roomKey;
    private string _roomName = "";
    private DateTimeOffset _until;

    public Task HoldAsync(string roomKey, string roomName, DateTimeOffset until)
    {
        (_roomKey, _roomName, _until) = (roomKey, roomName, until);
        return Task.CompletedTask;
    }

    public Task ReleaseAsync(string roomKey)
    {
        if (_roomKey == roomKey)
            Forget();
        return Task.CompletedTask;
    }

    public Task<HeldSeatRecord?> FindAsync()
    {
        // Whole seconds, rounded down: an offer never promises more than the room keeps.
        var left = (int)Math.Floor((_until - time.GetUtcNow()).TotalSeconds);
        if (_roomKey == null || left <= 0)
        {
            Forget();
            return Task.FromResult<HeldSeatRecord?>(null);
        }

        return Task.FromResult<HeldSeatRecord?>(new HeldSeatRecord(_roomKey, _roomName, left));
    }

    private void Forget()
    {
        _roomKey = null;
        DeactivateOnIdle();
    }
}
