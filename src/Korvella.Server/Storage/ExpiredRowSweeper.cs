using Dapper;

namespace Korvella.Server.Storage;

/// <summary>
/// Deletes expired tickets, reset links, codes, tokens, page sessions and kept matches once an hour, a day after they ran
/// out, so that the tables do not grow with every login. Lookups check the expiry themselves; this only
/// keeps the tables small.
/// </summary>
public sealed class ExpiredRowSweeper(Database database, TimeProvider time, ILogger<ExpiredRowSweeper> logger)
    : BackgroundService
{
    // Fixed table names, never input.
    private static readonly string[] Tables =
        [
            "session_tickets", "password_resets", "social_codes", "social_tokens", "social_sessions",
            "analytics_events", "match_history_seats", "match_history",
        ];

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1), time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
                await SweepAsync(stoppingToken);
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // Shutting down.
        }
    }

    public async Task SweepAsync(CancellationToken cancellationToken = default)
    {
        try
        {
            var cutoff = time.GetUtcNow().AddDays(-1).ToUnixTimeMilliseconds();
            await using var connection = await database.OpenAsync(cancellationToken);
            foreach (var table in Tables)
                await connection.ExecuteAsync($"DELETE FROM {table} WHERE expires_at < @cutoff", new { cutoff });
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            logger.LogWarning("Sweeping expired rows failed: {Error}", e.GetType().Name);
        }
    }
}
