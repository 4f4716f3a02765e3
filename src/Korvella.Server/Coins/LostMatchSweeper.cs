using Korvella.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Coins;

/// <summary>
/// Gives back the fees of matches that their rooms stopped telling of (the node holding the room died, or
/// the whole server was killed): at start, and every <see cref="CoinSettings.LostMatchSweep"/> after.
/// </summary>
public sealed class LostMatchSweeper(MatchStakes stakes, IOptions<ServerSettings> settings, TimeProvider time,
    ILogger<LostMatchSweeper> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var coins = settings.Value.Coins;
        using var timer = new PeriodicTimer(coins.LostMatchSweep, time);
        try
        {
            do
            {
                try
                {
                    await stakes.RefundLostAsync(coins.LostMatchAfter);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    logger.LogWarning("Giving back the fees of lost matches failed: {Error}", e.GetType().Name);
                }
            }
            while (await timer.WaitForNextTickAsync(stoppingToken));
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // Shutting down.
        }
    }
}
