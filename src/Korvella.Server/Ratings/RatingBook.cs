using System.Data.Common;
using System.Text.Json;
using Dapper;
using Korvella.Rules;
using Korvella.Rules.Ratings;
using Korvella.Server.Storage;

namespace Korvella.Server.Ratings;

/// <summary>
/// Every account's rating per rules variant, owned by the server. A rated match is recorded once, by its id, in
/// the same transaction that moves its players' ratings; recording it again (a retry, a restart that replays
/// its end) changes nothing. Leaderboards are read from here.
/// </summary>
public sealed class RatingBook(Database database, TimeProvider time, ILogger<RatingBook> logger)
{
    private const string NameKey = "PlayerName";

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Rates a match that ended with these human seats' places. False when the match was rated before or has
    /// fewer than two accounts that still exist (then nothing changes).
    /// </summary>
    public async Task<bool> RecordMatchAsync(string matchId, MyGameMode mode, IReadOnlyList<SeatStanding> standings)
    {
        var variant = RatingVariants.Name(mode);
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var ids = standings.Select(s => s.AccountId).Distinct(StringComparer.Ordinal).ToList();
        var existing = (await connection.QueryAsync<string>("SELECT id FROM accounts WHERE id " + AnyOf("ids"),
            new { ids }, transaction)).ToHashSet(StringComparer.Ordinal);
        var seats = standings.Where(s => existing.Contains(s.AccountId)).ToList();
        // Claimed first: a second recording of the same match finds the row and stops here.
        var claimed = await connection.ExecuteAsync("""
            INSERT INTO rated_matches (id, variant, seats, rated_at) VALUES (@matchId, @variant, @seats, @now)
            ON CONFLICT (id) DO NOTHING
            """, new
        {
            matchId, variant, now = Now,
            seats = JsonSerializer.Serialize(seats.ToDictionary(s => s.AccountId, s => s.Place)),
        }, transaction);
        if (claimed == 0)
        {
            logger.LogInformation("Match {Match} was rated before; its ratings stay as they are", matchId);
            return false;
        }

        var before = await ReadAsync(connection, transaction, variant, [.. seats.Select(s => s.AccountId)]);
        var after = RatedMatches.Rate(seats, before);
        if (after.Count == 0)
        {
            await transaction.CommitAsync();
            return false;
        }

        foreach (var (accountId, rating) in after)
        {
            var previous = before.TryGetValue(accountId, out var p) ? p : PlayerRating.Newcomer;
            await connection.ExecuteAsync("""
                INSERT INTO ratings (account_id, variant, rating, deviation, volatility, matches, last_change, updated_at)
                VALUES (@accountId, @variant, @Rating, @Deviation, @Volatility, 1, @change, @now)
                ON CONFLICT (account_id, variant) DO UPDATE SET rating = excluded.rating,
                    deviation = excluded.deviation, volatility = excluded.volatility,
                    matches = ratings.matches + 1, last_change = excluded.last_change, updated_at = excluded.updated_at
                """, new
            {
                accountId, variant, rating.Rating, rating.Deviation, rating.Volatility,
                change = rating.Rating - previous.Rating, now = Now,
            }, transaction);
        }

        await transaction.CommitAsync();
        return true;
    }

    /// <summary>The account's rating in every variant (a newcomer's where it has played no rated match).</summary>
    public async Task<IReadOnlyList<OwnRating>> OwnAsync(string accountId)
    {
        await using var connection = await database.OpenAsync();
        var rows = (await connection.QueryAsync<(string Variant, double Rating, double Deviation, double Volatility,
            long Matches, double LastChange)>("""
            SELECT variant, rating, deviation, volatility, matches, last_change FROM ratings WHERE account_id = @accountId
            """, new { accountId })).ToDictionary(r => r.Variant, StringComparer.Ordinal);
        var result = new List<OwnRating>();
        foreach (var mode in RatingVariants.All)
        {
            var variant = RatingVariants.Name(mode);
            if (!rows.TryGetValue(variant, out var row))
            {
                result.Add(new OwnRating(variant, (long)PlayerRating.DefaultRating, (long)PlayerRating.DefaultDeviation,
                    PlayerRating.DefaultVolatility, 0, 0, null));
                continue;
            }

            var stored = new PlayerRating(row.Rating, row.Deviation, row.Volatility).Sanitised();
            var ahead = await connection.ExecuteScalarAsync<long>("""
                SELECT COUNT(*) FROM ratings
                WHERE variant = @variant AND (rating > @rating OR (rating = @rating AND account_id < @accountId))
                """, new { variant, rating = row.Rating, accountId });
            var shown = Rounded(stored.Rating);
            var change = double.IsFinite(row.LastChange) ? shown - Rounded(stored.Rating - row.LastChange) : 0;
            result.Add(new OwnRating(variant, shown, Rounded(stored.Deviation), stored.Volatility, row.Matches, change,
                ahead + 1));
        }

        return result;
    }

    /// <summary>
    /// One page of the variant's board, best first (ties by account id); with <paramref name="among"/>, only
    /// those accounts.
    /// </summary>
    public async Task<LeaderboardPage> PageAsync(MyGameMode mode, int page, int size,
        IReadOnlyCollection<string>? among = null)
    {
        var variant = RatingVariants.Name(mode);
        var filter = among == null ? "" : " AND r.account_id " + AnyOf("among");
        await using var connection = await database.OpenAsync();
        var args = new { variant, among = among?.ToList() ?? [], nameKey = NameKey, size, offset = (long)page * size };
        var total = await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM ratings r WHERE r.variant = @variant" + filter, args);
        var rows = await connection.QueryAsync<(string Id, string Name, double Rating, double Deviation, long Matches)>(
            """
            SELECT r.account_id, COALESCE(u.value, a.display_name, r.account_id), r.rating, r.deviation, r.matches
            FROM ratings r JOIN accounts a ON a.id = r.account_id
            LEFT JOIN user_data u ON u.account_id = r.account_id AND u.data_key = @nameKey AND u.is_public = 1
            WHERE r.variant = @variant
            """ + filter + """

            ORDER BY r.rating DESC, r.account_id LIMIT @size OFFSET @offset
            """, args);
        var entries = rows.Select((r, i) => new LeaderboardEntry(args.offset + i + 1, r.Id, r.Name,
            Rounded(r.Rating), Rounded(r.Deviation), r.Matches)).ToList();
        return new LeaderboardPage(variant, page, size, total, entries);
    }

    private async Task<Dictionary<string, PlayerRating>> ReadAsync(DbConnection connection, DbTransaction transaction,
        string variant, IReadOnlyList<string> ids)
    {
        // PostgreSQL locks the rows, so that two matches ending at once for one player are rated one after the
        // other; SQLite has taken the database's write lock with the claim above.
        var lockRows = database.Kind == DatabaseKind.Postgres ? " FOR UPDATE" : "";
        var rows = await connection.QueryAsync<(string Id, double Rating, double Deviation, double Volatility)>(
            "SELECT account_id, rating, deviation, volatility FROM ratings WHERE variant = @variant AND account_id "
            + AnyOf("ids") + lockRows, new { variant, ids }, transaction);
        return rows.ToDictionary(r => r.Id, r => new PlayerRating(r.Rating, r.Deviation, r.Volatility),
            StringComparer.Ordinal);
    }

    /// <summary>
    /// "Is one of the list parameter <paramref name="list"/>" in each database's words: PostgreSQL takes the list
    /// as one array parameter, SQLite as the parameters Dapper spreads it into.
    /// </summary>
    private string AnyOf(string list) => database.Kind == DatabaseKind.Postgres ? $"= ANY(@{list})" : $"IN @{list}";

    private static long Rounded(double value) => (long)Math.Round(value, MidpointRounding.AwayFromZero);
}
