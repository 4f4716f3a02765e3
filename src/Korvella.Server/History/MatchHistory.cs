using System.Text.Json;
using Dapper;
using Korvella.Server.Hosting;
using Korvella.Server.Storage;
using Microsoft.Extensions.Options;

namespace Korvella.Server.History;

/// <summary>
/// The matches players played, kept for <see cref="HistorySettings.KeepDays"/>: a row per match with its
/// replay, and a row per human seat, by which a player's own matches are found. Rows past their time are not
/// read and are deleted by the expired-row sweep.
/// </summary>
public sealed class MatchHistory(Database database, IOptions<ServerSettings> settings, TimeProvider time,
    ILogger<MatchHistory> logger)
{
    /// <summary>The public user-data key of the name others see.</summary>
    private const string PlayerNameKey = "PlayerName";

    private const string Over = "over";
    private const string Abandoned = "abandoned";
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private HistorySettings Settings => settings.Value.History;

    /// <summary>
    /// Stores the record in the background (a room stores it under its lock and waits for nothing); a failure is
    /// tried again a few times, then logged.
    /// </summary>
    public void Store(MatchRecord record) => _ = StoreWithRetriesAsync(record);

    /// <summary>Stores the record once: a record stored already is left as it is.</summary>
    public async Task StoreAsync(MatchRecord record)
    {
        var ended = record.EndedAt.ToUnixTimeMilliseconds();
        var expires = record.EndedAt.AddDays(Settings.KeepDays).ToUnixTimeMilliseconds();
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var added = await connection.ExecuteAsync("""
            INSERT INTO match_history (id, room, variant, fee, seats, outcome, replay, started_at, ended_at, expires_at)
            VALUES (@Id, @Room, @variant, @Fee, @seats, @outcome, @Replay, @started, @ended, @expires)
            ON CONFLICT (id) DO NOTHING
            """, new
        {
            record.Id, record.Room, variant = record.Mode.ToString(), record.Fee,
            seats = JsonSerializer.Serialize(record.Seats, Json), outcome = record.Abandoned ? Abandoned : Over,
            record.Replay, started = record.StartedAt.ToUnixTimeMilliseconds(), ended, expires,
        }, transaction);
        if (added == 1)
        {
            foreach (var seat in record.Seats.Where(s => !s.Computer))
            {
                await connection.ExecuteAsync("""
                    INSERT INTO match_history_seats (match_id, account_id, seat, place, ended_at, expires_at)
                    VALUES (@id, @account, @seat, @place, @ended, @expires)
                    ON CONFLICT (match_id, seat) DO NOTHING
                    """, new { id = record.Id, account = seat.Id, seat = seat.Seat, place = seat.Place, ended, expires },
                    transaction);
            }
        }

        await transaction.CommitAsync();
    }

    /// <summary>
    /// One page of the matches <paramref name="accountId"/> sat in, newest first, with each seat's display name;
    /// and whether an older page follows.
    /// </summary>
    public async Task<(IReadOnlyList<HistoryEntry> Matches, bool More)> PageAsync(string accountId, int page,
        int size)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        await using var connection = await database.OpenAsync();
        var rows = (await connection.QueryAsync<(string Id, string Variant, long Fee, string Seats, string Outcome,
            long StartedAt, long EndedAt, long Seat)>("""
            SELECT m.id, m.variant, m.fee, m.seats, m.outcome, m.started_at, m.ended_at, s.seat
            FROM match_history_seats s JOIN match_history m ON m.id = s.match_id
            WHERE s.account_id = @accountId AND s.expires_at > @now AND m.expires_at > @now
            ORDER BY s.ended_at DESC, s.match_id DESC
            LIMIT @limit OFFSET @offset
            """, new { accountId, now, limit = size + 1, offset = (long)page * size })).ToList();
        var more = rows.Count > size;
        var matches = rows.Take(size).Select(r => (Row: r, Seats: ReadSeats(r.Seats))).ToList();
        var ids = matches.SelectMany(m => m.Seats).Where(s => !s.Computer).Select(s => s.Id).Distinct().ToList();
        var names = ids.Count == 0 ? new Dictionary<string, string?>()
            : (await connection.QueryAsync<(string Id, string? Name)>(
                // The name others see (the public player name) as on the leaderboards, else the display name.
                // Dapper hands PostgreSQL the list as one array, and expands it for SQLite.
                """
                SELECT a.id, COALESCE(u.value, a.display_name) FROM accounts a
                LEFT JOIN user_data u ON u.account_id = a.id AND u.data_key = @nameKey AND u.is_public = 1
                WHERE a.id
                """ + (database.Kind == DatabaseKind.Postgres ? " = ANY(@ids)" : " IN @ids"),
                new { ids, nameKey = PlayerNameKey }))
            .ToDictionary(a => a.Id, a => a.Name);
        return ([.. matches.Select(m => new HistoryEntry(m.Row.Id, m.Row.Variant, m.Row.Fee,
            DateTimeOffset.FromUnixTimeMilliseconds(m.Row.StartedAt), DateTimeOffset.FromUnixTimeMilliseconds(m.Row.EndedAt),
            m.Row.Outcome == Abandoned, (int)m.Row.Seat,
            [.. m.Seats.Select(s => new HistorySeat(s.Seat, s.Id, s.Computer ? null : names.GetValueOrDefault(s.Id),
                s.Computer, s.Place, s.Prize))]))], more);
    }

    /// <summary>The replay of a match <paramref name="accountId"/> sat in; null for any other match.</summary>
    public async Task<string?> ReplayAsync(string accountId, string matchId)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        await using var connection = await database.OpenAsync();
        return await connection.QueryFirstOrDefaultAsync<string?>("""
            SELECT m.replay FROM match_history m
            WHERE m.id = @matchId AND m.expires_at > @now
              AND EXISTS (SELECT 1 FROM match_history_seats s WHERE s.match_id = m.id AND s.account_id = @accountId)
            """, new { matchId, accountId, now });
    }

    private static List<MatchRecordSeat> ReadSeats(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<List<MatchRecordSeat>>(json, Json) ?? [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    private async Task StoreWithRetriesAsync(MatchRecord record)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await StoreAsync(record);
                return;
            }
            catch (Exception e) when (attempt < 5)
            {
                logger.LogWarning("Storing match {Match} failed ({Error}); trying again", record.Id, e.GetType().Name);
                await Task.Delay(TimeSpan.FromMilliseconds(200 * attempt));
            }
            catch (Exception e)
            {
                logger.LogError("Match {Match} could not be stored ({Error}); it is not in the players' histories",
                    record.Id, e.GetType().Name);
                return;
            }
        }
    }
}

/// <summary>One match of a player's history: what it was, when, the seats, and which seat was the player's.</summary>
public sealed record HistoryEntry(string Id, string Variant, long Fee, DateTimeOffset StartedAt,
    DateTimeOffset EndedAt, bool Abandoned, int YourSeat, IReadOnlyList<HistorySeat> Seats);

/// <summary>A seat of a match in a history: its id, the name its account goes by now, its place and prize.</summary>
public sealed record HistorySeat(int Seat, string Id, string? DisplayName, bool Computer, int Place, long Prize);
