/*
 * Saves batches of usage events to analytics_events and reads one account's events back. AddAsync
 * takes one clock reading per batch and derives the arrival time, the expiry and the front of each
 * row's id from it. ForAccountAsync sorts by that id, so the id format and the read order must
 * change together.
 */
using Dapper;
using Korvella.Server.Hosting;
using Korvella.Server.Storage;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Analytics;

/// <summary>The usage events players' clients report, kept for the retention period.</summary>
public sealed class AnalyticsStore(Database database, TimeProvider time, IOptions<ServerSettings> settings)
{
    public async Task AddAsync(string accountId, IReadOnlyList<StoredAnalyticsEvent> events,
        CancellationToken cancellationToken = default)
    {
        var now = time.GetUtcNow();
        var expires = now.Add(settings.Value.Limits.AnalyticsRetention).ToUnixTimeMilliseconds();
        // The id pads this number to 15 digits and the batch index to 4, so text order equals
        // number order: 0002 sorts before 0010, while a bare 10 would sort before 2.
        var received = now.ToUnixTimeMilliseconds();
        // The id sorts by arrival and by place in the batch, so an account's events read back in order.
        var rows = events.Select((e, i) => new
        {
            id = $"{received:D15}-{i:D4}-{Guid.NewGuid():N}", account = accountId, name = e.Name,
            parameters = e.Parameters,
            clientTime = e.ClientTime, received, expires,
        }).ToList();
        await using var connection = await database.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // Dapper runs the insert once per element of rows; the transaction keeps the whole batch
        // or none of it.
        await connection.ExecuteAsync("""
            INSERT INTO analytics_events (id, account_id, event_name, parameters, client_time, received_at, expires_at)
            VALUES (@id, @account, @name, @parameters, @clientTime, @received, @expires)
            """, rows, transaction);
        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>An account's events, oldest first (for operators and tests).</summary>
    public async Task<IReadOnlyList<StoredAnalyticsEvent>> ForAccountAsync(string accountId, int limit = 1000)
    {
        await using var connection = await database.OpenAsync();
        // The limit cuts off the newest events: of 1500, the default returns the first 1000.
        var rows = await connection.QueryAsync<StoredAnalyticsEvent>("""
            SELECT account_id AS AccountId, event_name AS Name, parameters AS Parameters,
                   client_time AS ClientTime, received_at AS ReceivedAt
            FROM analytics_events WHERE account_id = @accountId
            ORDER BY id LIMIT @limit
            """, new { accountId, limit });
        return rows.ToList();
    }
}
