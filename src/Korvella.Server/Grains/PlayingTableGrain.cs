namespace Korvella.Server.Grains;

/// <summary>One account's table as its room last told it; idle once the account has left.</summary>
public sealed class PlayingTableGrain : Grain, IPlayingTableGrain
{
    private string? _roomKey;

    public Task PlayAsync(string roomKey, string roomName)
    {
        _roomKey = roomKey;
        return Task.CompletedTask;
    }

    public Task ForgetAsync(string roomKey)
    {
        if (_roomKey == roomKey)
        {
            _roomKey = null;
            DeactivateOnIdle();
        }

        return Task.CompletedTask;
    }

    public Task<string?> FindAsync() => Task.FromResult(_roomKey);
}
