using System.Data.Common;
using System.Globalization;
using Dapper;
using Korvella.Rules;
using Korvella.Server.Storage;

namespace Korvella.Server.Coins;

/// <summary>
/// Every account's coins, owned by the server. A balance is the profile record "Coins" (what the game reads)
/// and it changes only here, together with an append-only ledger entry in the same transaction. An entry is
/// unique per account, reason and reference, so a change made twice (a retry, a restart that replays a
/// match's end) is made once. A balance never goes below zero and never passes <see cref="long.MaxValue"/>.
/// </summary>
public sealed class CoinLedger(Database database, TimeProvider time)
{
    public const string BalanceKey = "Coins";

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task<long> BalanceAsync(string accountId)
    {
        await using var connection = await database.OpenAsync();
        return ParseBalance(await connection.QuerySingleOrDefaultAsync<string>(
            "SELECT value FROM user_data WHERE account_id = @accountId AND data_key = @key",
            new { accountId, key = BalanceKey }));
    }

    /// <summary>Makes one change in its own transaction.</summary>
    public async Task<CoinChange> ApplyAsync(string accountId, long change, string reason, string reference)
    {
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var result = await ApplyAsync(connection, transaction, new CoinEntry(accountId, change, reason, reference));
        await Finish(transaction, result.Outcome == CoinChangeOutcome.Applied);
        return result;
    }

    /// <summary>
    /// Makes every change or none: the first that cannot be made (not enough coins, too many) undoes the
    /// others, and its index is returned with its outcome. Entries made before count as made.
    /// </summary>
    public async Task<(int Failed, CoinChange? Refusal)> ApplyAllAsync(IReadOnlyList<CoinEntry> entries)
    {
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        for (var i = 0; i < entries.Count; i++)
        {
            var result = await ApplyAsync(connection, transaction, entries[i]);
            if (!result.Done)
            {
                await transaction.RollbackAsync();
                return (i, result);
            }
        }

        await transaction.CommitAsync();
        return (-1, null);
    }

    /// <summary>
    /// Makes one change inside the caller's transaction (the caller commits, or rolls back when the outcome is
    /// not <see cref="CoinChangeOutcome.Applied"/> and nothing else of its own is to be kept).
    /// </summary>
    public async Task<CoinChange> ApplyAsync(DbConnection connection, DbTransaction transaction, CoinEntry entry)
    {
        if (entry.Change == long.MinValue)
            return new CoinChange(CoinChangeOutcome.NotEnoughCoins, 0);
        var now = Now;
        var args = new
        {
            accountId = entry.AccountId, key = BalanceKey, change = entry.Change, now,
            // The bounds the balance must lie within before the change, worked out here so that no
            // expression in the SQL can overflow.
            floor = entry.Change < 0 ? -entry.Change : 0,
            ceiling = entry.Change > 0 ? long.MaxValue - entry.Change : long.MaxValue,
        };
        var made = await connection.ExecuteScalarAsync<long>("""
            SELECT COUNT(*) FROM coin_ledger
            WHERE account_id = @AccountId AND reason = @Reason AND reference = @Reference
            """, entry, transaction);
        if (made > 0)
            return new CoinChange(CoinChangeOutcome.AlreadyApplied,
                await BalanceAsync(connection, transaction, entry.AccountId));
        await connection.ExecuteAsync("""
            INSERT INTO user_data (account_id, data_key, value, is_public, updated_at)
            VALUES (@accountId, @key, '0', 1, @now)
            ON CONFLICT (account_id, data_key) DO NOTHING
            """, args, transaction);
        var after = await connection.QuerySingleOrDefaultAsync<string>("""
            UPDATE user_data SET value = CAST(CAST(value AS BIGINT) + @change AS TEXT), updated_at = @now
            WHERE account_id = @accountId AND data_key = @key AND CAST(value AS BIGINT) BETWEEN @floor AND @ceiling
            RETURNING value
            """, args, transaction);
        if (after is null)
        {
            var balance = await BalanceAsync(connection, transaction, entry.AccountId);
            return new CoinChange(entry.Change < 0 ? CoinChangeOutcome.NotEnoughCoins : CoinChangeOutcome.TooMany,
                balance);
        }

        var added = await connection.ExecuteAsync("""
            INSERT INTO coin_ledger (account_id, reason, reference, change, balance, created_at)
            VALUES (@AccountId, @Reason, @Reference, @Change, @balance, @now)
            ON CONFLICT (account_id, reason, reference) DO NOTHING
            """, new { entry.AccountId, entry.Reason, entry.Reference, entry.Change, balance = ParseBalance(after), now },
            transaction);
        if (added == 0)
        {
            // Made meanwhile by a concurrent request (PostgreSQL lets it commit between the check and here):
            // the change just made is taken back, so the transaction can go on without it.
            await connection.ExecuteAsync("""
                UPDATE user_data SET value = CAST(CAST(value AS BIGINT) - @change AS TEXT)
                WHERE account_id = @accountId AND data_key = @key
                """, args, transaction);
            return new CoinChange(CoinChangeOutcome.AlreadyApplied, ParseBalance(after) - entry.Change);
        }

        return new CoinChange(CoinChangeOutcome.Applied, ParseBalance(after));
    }

    /// <summary>Entries of <paramref name="reason"/> the account was given since <paramref name="since"/>.</summary>
    public async Task<int> CountSinceAsync(string accountId, string reason, DateTimeOffset since)
    {
        await using var connection = await database.OpenAsync();
        return (int)await connection.ExecuteScalarAsync<long>("""
            SELECT COUNT(*) FROM coin_ledger WHERE account_id = @accountId AND reason = @reason AND created_at >= @since
            """, new { accountId, reason, since = since.ToUnixTimeMilliseconds() });
    }

    /// <summary>Whether any account has an entry with this reason and reference.</summary>
    public async Task<bool> AnyEntryAsync(string reason, string reference)
    {
        await using var connection = await database.OpenAsync();
        return await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM coin_ledger WHERE reason = @reason AND reference = @reference",
            new { reason, reference }) > 0;
    }

    /// <summary>
    /// Gives a reward that may be claimed <paramref name="perDay"/> times a UTC day; null when today's are
    /// taken. The entry's reference is the day and the claim's number in it, so two claims at once cannot both
    /// be the last one allowed: the one that loses the number counts again.
    /// </summary>
    public async Task<CoinChange?> ClaimDailyAsync(string accountId, string reason, long amount, int perDay)
    {
        var now = time.GetUtcNow();
        var day = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero);
        for (var attempt = 0; attempt <= perDay; attempt++)
        {
            var claimed = await CountSinceAsync(accountId, reason, day);
            if (claimed >= perDay)
                return null;
            var reference = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "/"
                            + (claimed + 1).ToString(CultureInfo.InvariantCulture);
            var result = await ApplyAsync(accountId, amount, reason, reference);
            if (result.Outcome != CoinChangeOutcome.AlreadyApplied)
                return result;
        }

        return null;
    }

    /// <summary>
    /// Buys pack <paramref name="index"/> of <paramref name="list"/> at the catalogue's price: the coins go and
    /// the pack is recorded in the purchase list in one transaction, once.
    /// </summary>
    public async Task<(PurchaseOutcome Outcome, long Balance, string List)> BuyAsync(string accountId, string list,
        int index)
    {
        if (ShopCatalogue.PriceOf(list, index) is not { } price)
            return (PurchaseOutcome.UnknownItem, 0, "");
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var owned = await connection.QuerySingleOrDefaultAsync<string>(
            "SELECT value FROM user_data WHERE account_id = @accountId AND data_key = @list",
            new { accountId, list }, transaction) ?? "";
        if (ShopCatalogue.Owns(owned, index))
            return (PurchaseOutcome.AlreadyOwned, await BalanceAsync(connection, transaction, accountId), owned);
        var paid = await ApplyAsync(connection, transaction,
            new CoinEntry(accountId, -price, CoinReasons.Purchase, list + "/" + index.ToString(CultureInfo.InvariantCulture)));
        if (paid.Outcome != CoinChangeOutcome.Applied)
        {
            await transaction.RollbackAsync();
            return (paid.Outcome == CoinChangeOutcome.AlreadyApplied ? PurchaseOutcome.AlreadyOwned
                : PurchaseOutcome.NotEnoughCoins, paid.Balance, owned);
        }

        var bought = ShopCatalogue.WithPurchase(owned, index);
        await connection.ExecuteAsync("""
            INSERT INTO user_data (account_id, data_key, value, is_public, updated_at)
            VALUES (@accountId, @list, @bought, 1, @now)
            ON CONFLICT (account_id, data_key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
            """, new { accountId, list, bought, now = Now }, transaction);
        await transaction.CommitAsync();
        return (PurchaseOutcome.Bought, paid.Balance, bought);
    }

    private static async Task<long> BalanceAsync(DbConnection connection, DbTransaction transaction, string accountId) =>
        ParseBalance(await connection.QuerySingleOrDefaultAsync<string>(
            "SELECT value FROM user_data WHERE account_id = @accountId AND data_key = @key",
            new { accountId, key = BalanceKey }, transaction));

    private static long ParseBalance(string? value) =>
        long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins) ? coins : 0;

    private static async Task Finish(DbTransaction transaction, bool keep)
    {
        if (keep)
            await transaction.CommitAsync();
        else
            await transaction.RollbackAsync();
    }
}
