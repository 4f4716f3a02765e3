namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// Stands in for an app's main loop: posted steps run one at a time, in order, on one worker. Tests
/// read a client's state through <see cref="Until"/>, which looks on the loop itself.
/// </summary>
public sealed class SerialLoop : IAsyncDisposable
{
    private readonly System.Threading.Channels.Channel<Action> _steps =
        System.Threading.Channels.Channel.CreateUnbounded<Action>();
    private readonly Task _worker;

    public SerialLoop()
    {
        _worker = Task.Run(async () =>
        {
            await foreach (var step in _steps.Reader.ReadAllAsync())
            {
                try
                {
                    step();
                }
                catch (Exception e)
                {
                    Failures.Add(e);
                }
            }
        });
    }

    /// <summary>Exceptions thrown by posted steps (event handlers); a test may assert it stays empty.</summary>
    public List<Exception> Failures { get; } = [];

    public void Post(Action step) => _steps.Writer.TryWrite(step);

    /// <summary>Runs <paramref name="read"/> on the loop and returns its value.</summary>
    public Task<T> Read<T>(Func<T> read)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() => done.TrySetResult(read()));
        return done.Task;
    }

    /// <summary>
    /// Waits until <paramref name="condition"/>, checked on the loop, holds; fails after the time-out.
    /// </summary>
    public async Task Until(Func<bool> condition, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!await Read(condition))
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"Timed out waiting for {what}");
            await Task.Delay(10);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _steps.Writer.TryComplete();
        await _worker;
    }
}
