using System.Globalization;
using System.Text.Json;
using Dapper;
using Korvella.Server.Storage;

namespace Korvella.Server.Coins;

/// <summary>
/// The coins a refereed match takes and gives: every human seat's entry fee when it starts, each placed
/// seat's prize, and, for a match its room lost (a node that died with it), the fees of the seats it never
/// paid given back. A match is a row that records its seats and whether it is still running; each payment is
/// a ledger entry referenced by match and seat, so none is ever made twice.
/// </summary>
public sealed class MatchStakes(Database database, CoinLedger ledger, TimeProvider time, ILogger<MatchStakes> logger)
{
    private const string Running = "running";
    private const string Settled = "settled";
    private const string Abandoned = "abandoned";

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    public static string Reference(string matchId, int seat) =>
        matchId + "/" + seat.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the fee from every seat that can pay it and records the match, in one transaction. The seats that
    /// cannot pay are returned: they pay nothing and the match is recorded without them.
    /// </summary>
    public async Task<IReadOnlyList<StakedSeat>> ChargeAsync(string matchId, string room, long fee,
        IReadOnlyList<StakedSeat> seats)
    {
        var paying = seats.ToList();
        var refused = new List<StakedSeat>();
        while (true)
        {
            await using var connection = await database.OpenAsync();
            await using var transaction = await connection.BeginTransactionAsync();
            StakedSeat? cannot = null;
            foreach (var seat in paying)
            {
                var paid = await ledger.ApplyAsync(connection, transaction,
                    new CoinEntry(seat.AccountId, -fee, CoinReasons.EntryFee, Reference(matchId, seat.Seat)));
                if (!paid.Done)
                {
                    cannot = seat;
                    break;
                }
            }

            if (cannot is not null)
            {
                // Undo the others and try again without the one that cannot pay.
                await transaction.RollbackAsync();
                paying.Remove(cannot);
                refused.Add(cannot);
                continue;
            }

            var now = Now;
            await connection.ExecuteAsync("""
                INSERT INTO matches (id, room, fee, seats, state, started_at, updated_at)
                VALUES (@matchId, @room, @fee, @seats, @state, @now, @now)
                ON CONFLICT (id) DO NOTHING
                """, new
            {
                matchId, room, fee, seats = JsonSerializer.Serialize(paying.ToDictionary(
                    s => s.Seat.ToString(CultureInfo.InvariantCulture), s => s.AccountId)),
                state = Running, now,
            }, transaction);
            await transaction.CommitAsync();
            return refused;
        }
    }

    /// <summary>
    /// Pays placed seats their prizes (each once) and, with <paramref name="over"/>, marks the match settled,
    /// in one transaction.
    /// </summary>
    public async Task PayAsync(string matchId, IReadOnlyList<(StakedSeat Seat, long Prize)> prizes, bool over)
    {
        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        // Claims the row first: a match already taken for lost has given its fees back and pays nothing more.
        var running = await connection.ExecuteAsync(
            "UPDATE matches SET state = @state, updated_at = @now WHERE id = @matchId AND state = @running",
            new { matchId, state = over ? Settled : Running, running = Running, now = Now }, transaction);
        if (running == 0)
        {
            logger.LogWarning("Match {Match} is no longer running in the ledger; its prizes are not paid", matchId);
            return;
        }

        foreach (var (seat, prize) in prizes)
        {
            var paid = await ledger.ApplyAsync(connection, transaction,
                new CoinEntry(seat.AccountId, prize, CoinReasons.Prize, Reference(matchId, seat.Seat)));
            if (!paid.Done)
                logger.LogWarning("Match {Match}: the prize of seat {Seat} would pass the largest balance; not paid",
                    matchId, seat.Seat);
        }

        await transaction.CommitAsync();
    }

    /// <summary>Tells that the rooms of these matches still hold them, so they are not taken for lost.</summary>
    public async Task TouchAsync(IReadOnlyCollection<string> matchIds)
    {
        if (matchIds.Count == 0)
            return;
        await using var connection = await database.OpenAsync();
        foreach (var matchId in matchIds)
            await connection.ExecuteAsync(
                "UPDATE matches SET updated_at = @now WHERE id = @matchId AND state = @running",
                new { matchId, running = Running, now = Now });
    }

    /// <summary>
    /// Matches still running that no room has told of for <paramref name="quiet"/> were lost with their node:
    /// each seat that was not paid a prize gets its fee back, once. Returns how many matches were closed.
    /// </summary>
    public async Task<int> RefundLostAsync(TimeSpan quiet)
    {
        await using var connection = await database.OpenAsync();
        var lost = (await connection.QueryAsync<(string Id, long Fee, string Seats)>(
            "SELECT id, fee, seats FROM matches WHERE state = @running AND updated_at < @cutoff",
            new { running = Running, cutoff = Now - (long)quiet.TotalMilliseconds })).ToList();
        foreach (var (id, fee, seatsJson) in lost)
        {
            await using var transaction = await connection.BeginTransactionAsync();
            // Claimed first, so a room that pays at the same moment and the sweep of another node wait for it.
            var claimed = await connection.ExecuteAsync(
                "UPDATE matches SET state = @abandoned, updated_at = @now WHERE id = @id AND state = @running",
                new { id, abandoned = Abandoned, running = Running, now = Now }, transaction);
            if (claimed == 0)
            {
                await transaction.RollbackAsync();
                continue;
            }

            var seats = JsonSerializer.Deserialize<Dictionary<string, string>>(seatsJson) ?? [];
            foreach (var (seatText, accountId) in seats)
            {
                var reference = id + "/" + seatText;
                var prized = await connection.ExecuteScalarAsync<long>("""
                    SELECT COUNT(*) FROM coin_ledger
                    WHERE account_id = @accountId AND reason = @prize AND reference = @reference
                    """, new { accountId, prize = CoinReasons.Prize, reference }, transaction);
                if (prized == 0)
                    await ledger.ApplyAsync(connection, transaction,
                        new CoinEntry(accountId, fee, CoinReasons.Refund, reference));
            }

            await transaction.CommitAsync();
            logger.LogInformation("Match {Match} was lost with its room; unpaid seats got their fees back", id);
        }

        return lost.Count;
    }
}
