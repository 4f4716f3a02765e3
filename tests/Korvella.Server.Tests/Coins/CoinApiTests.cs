/*
 * Exercises the coin endpoints and the ledger behind them, once for each derived class that
 * supplies a database fixture. A test skips itself if the fixture has no server, makes a fresh
 * guest with 5000 coins, acts through HTTP or directly on the CoinLedger, and reads the balance
 * back through user-data/get. The server and its database are shared between tests, so isolation
 * rests on every test using new accounts. Several tests send requests at the same moment to show
 * that the totals hold under contention.
 */
using System.Net;
using System.Text.Json;
using Korvella.Rules;
using Korvella.Server.Coins;
using Korvella.Server.Hosting;
using Korvella.Server.Tests.Hosting;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Tests.Coins;

/// <summary>
/// Coins over real HTTP on SQLite and on PostgreSQL: the server keeps the balance and the packs, and a client
/// can only ask for what the server then decides.
/// </summary>
public abstract class CoinApiTests(ServerFixture fixture) : IDisposable
{
    /// <summary>
    /// Runs when the test object is created, before a test body can skip. Without a database
    /// fixture.Server must not be touched here, so a plain client takes its place and Dispose has
    /// something to release.
    /// </summary>
    private readonly HttpClient _http = fixture.Available ? fixture.Server.CreateClient() : new HttpClient();

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Skip.IfNot throws to end the test, so this has to be the first call, and the test needs
    /// SkippableFact or SkippableTheory to be reported as skipped instead of failed.
    /// </summary>
    private void SkipWithoutServer() => Skip.IfNot(fixture.Available, $"{TestDatabase.Variable} is not set");

    private async Task<(Api Api, string Id)> NewGuestAsync()
    {
        var api = new Api(_http);
        var id = await api.GuestAsync();
        return (api, id);
    }

    private static async Task<JsonElement> OwnDataAsync(Api api) =>
        (await api.OkAsync("user-data/get", new { })).GetProperty("data");

    /// <summary>
    /// The balance travels as a string inside the user data and is parsed as a long, since it may
    /// go up to long.MaxValue.
    /// </summary>
    private static async Task<long> CoinsAsync(Api api) =>
        long.Parse((await OwnDataAsync(api)).GetProperty("Coins").GetProperty("value").GetString()!);

    /// <summary>
    /// Pays an account past the HTTP rules. The random last argument makes each grant a new entry;
    /// a repeated one would be taken for a retry and change nothing.
    /// </summary>
    private Task<CoinChange> GrantAsync(string accountId, long coins) =>
        fixture.Server.Get<CoinLedger>().ApplyAsync(accountId, coins, "test", Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public async Task A_new_account_starts_with_its_welcome_coins_and_no_packs()
    {
        SkipWithoutServer();
        var api = new Api(_http);
        // The custom id is kept so that the second login below reaches the same account instead of
        // creating another.
        var customId = Guid.NewGuid().ToString();
        await api.GuestAsync(customId);
        var data = await OwnDataAsync(api);
        Assert.Equal("5000", data.GetProperty("Coins").GetProperty("value").GetString());
        Assert.Equal("", data.GetProperty("Chats").GetProperty("value").GetString());
        Assert.Equal("", data.GetProperty("Emoji").GetProperty("value").GetString());
        // Logging in again pays nothing more.
        await api.GuestAsync(customId);
        Assert.Equal(5000, await CoinsAsync(api));
    }

    [SkippableFact]
    public async Task A_client_that_writes_its_own_coins_is_refused_and_its_balance_stays()
    {
        SkipWithoutServer();
        var (api, _) = await NewGuestAsync();
        // One value at the top of the range, one negative and one that looks plausible: the
        // refusal depends on the key, not on the amount.
        foreach (var coins in new[] { "9223372036854775807", "-5", "99999" })
        {
            Assert.Equal("ServerOwnedKey", await api.CodeAsync("user-data/update",
                new { data = new Dictionary<string, string> { ["Coins"] = coins }, permission = "Public" },
                HttpStatusCode.BadRequest));
        }

        Assert.Equal(5000, await CoinsAsync(api));
    }

    /// <summary>
    /// Grants are added to the 5000 welcome coins. A grant of 245,000 therefore gives 250,000, and
    /// 44,999 gives 49,999, one below a round 50,000. If catalogue prices change, these grants have
    /// to change with them.
    /// </summary>
    public static TheoryData<string, string, int, long, string?> Purchases => new()
    {
        // name, list, index, coins granted beyond the welcome, refusal
        { "the cheapest chat pack", ShopCatalogue.ChatList, 0, 0, null },
        { "an emoji pack", ShopCatalogue.EmojiList, 2, 5000, null },
        { "the dearest pack with exactly its price", ShopCatalogue.ChatList, 5, 245_000, null },
        { "a pack one coin short", ShopCatalogue.ChatList, 3, 44_999, "NotEnoughCoins" },
        { "a pack past the catalogue", ShopCatalogue.EmojiList, 5, 0, "UnknownItem" },
        { "a negative index", ShopCatalogue.ChatList, -1, 0, "UnknownItem" },
        { "a list the shop does not sell", "Coins", 0, 0, "UnknownItem" },
    };

    [SkippableTheory]
    [MemberData(nameof(Purchases))]
    public async Task A_purchase_costs_the_catalogue_price_once(string name, string list, int index, long grant,
        string? refusal)
    {
        SkipWithoutServer();
        var (api, id) = await NewGuestAsync();
        if (grant > 0)
            await GrantAsync(id, grant);
        var before = await CoinsAsync(api);
        var (status, reply) = await api.PostAsync("shop/buy", new { list, index });
        // A refused purchase must leave the balance as it was, and the row ends here because the
        // steps below assume a sale.
        if (refusal is not null)
        {
            Assert.True(reply.GetProperty("code").GetString() == refusal, $"{name}: {reply}");
            Assert.Equal(before, await CoinsAsync(api));
            return;
        }

        Assert.True(status == HttpStatusCode.OK, $"{name}: {reply}");
        // The price comes from the shared catalogue, so the expected balance follows it. The reply
        // and the stored data are then checked separately, since a correct reply alone would not
        // show that the purchase was saved.
        var price = ShopCatalogue.PriceOf(list, index)!.Value;
        Assert.Equal(before - price, reply.GetProperty("coins").GetInt64());
        Assert.True(ShopCatalogue.Owns(reply.GetProperty("list").GetString(), index));
        var data = await OwnDataAsync(api);
        Assert.Equal(before - price, long.Parse(data.GetProperty("Coins").GetProperty("value").GetString()!));
        Assert.True(ShopCatalogue.Owns(data.GetProperty(list).GetProperty("value").GetString(), index));

        // What one owns is not sold again.
        Assert.Equal("AlreadyOwned", await api.CodeAsync("shop/buy", new { list, index }, HttpStatusCode.Conflict));
        Assert.Equal(before - price, await CoinsAsync(api));
    }

    [SkippableFact]
    public async Task Concurrent_purchases_of_the_last_coins_let_exactly_one_through()
    {
        SkipWithoutServer();
        var (api, _) = await NewGuestAsync();
        // 5000 coins, and six purchases of 5000 each, two of them of the same pack.
        (string List, int Index)[] packs =
        [
            (ShopCatalogue.ChatList, 1), (ShopCatalogue.ChatList, 1), (ShopCatalogue.EmojiList, 1),
            (ShopCatalogue.EmojiList, 1), (ShopCatalogue.ChatList, 0), (ShopCatalogue.EmojiList, 0),
        ];
        // Each request gets its own Api object but carries the same ticket, so all six compete for
        // one account's coins.
        var replies = await Task.WhenAll(packs.Select(p =>
            new Api(_http) { Ticket = api.Ticket }.PostAsync("shop/buy", new { list = p.List, index = p.Index })));

        var bought = replies.Where(r => r.Status == HttpStatusCode.OK).Select(r => r.Body).ToList();
        // Each successful reply carries the balance left after it. One sale leaves 0 and counts
        // 5000; a second success would push the sum above 5000 and fail here.
        var spent = bought.Sum(b => 5000 - b.GetProperty("coins").GetInt64());
        Assert.True(spent <= 5000, string.Join(", ", replies.Select(r => r.Body.ToString())));
        var balance = await CoinsAsync(api);
        Assert.True(balance >= 0);
        var data = await OwnDataAsync(api);
        // Tuples compare by value, so Distinct turns the six requests into four packs. Without it
        // a pack requested twice would be counted, and its price added, twice.
        var owned = packs.Distinct().Count(p =>
            ShopCatalogue.Owns(data.GetProperty(p.List).GetProperty("value").GetString(), p.Index));
        var paid = packs.Distinct().Where(p =>
                ShopCatalogue.Owns(data.GetProperty(p.List).GetProperty("value").GetString(), p.Index))
            .Sum(p => ShopCatalogue.PriceOf(p.List, p.Index)!.Value);
        // Ties the three results together: the coins gone equal the prices of the packs owned, and
        // there are as many packs as successful replies. A charge without a pack, or a pack
        // without a charge, breaks one of these.
        Assert.Equal(5000 - paid, balance);
        Assert.Equal(bought.Count, owned);
        // Which code a loser gets depends on timing: the twin of the pack that was sold may find
        // it owned, while the others find too few coins.
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK),
            r => Assert.Contains(r.Body.GetProperty("code").GetString(), new[] { "NotEnoughCoins", "AlreadyOwned" }));
    }

    [SkippableFact]
    public async Task A_rewarded_video_pays_up_to_the_daily_cap()
    {
        SkipWithoutServer();
        var (api, _) = await NewGuestAsync();
        var cap = fixture.Server.Get<IOptions<ServerSettings>>().Value.Coins.VideoRewardsPerDay;
        // Three requests more than the cap are sent at once, so exactly three must be refused. The
        // cap is read from the running server, and each paid video adds 250 coins.
        var replies = await Task.WhenAll(Enumerable.Range(0, cap + 3).Select(_ =>
            new Api(_http) { Ticket = api.Ticket }.PostAsync("coins/reward", new { reason = "video" })));

        Assert.Equal(cap, replies.Count(r => r.Status == HttpStatusCode.OK));
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK),
            r => Assert.Equal("RewardLimitReached", r.Body.GetProperty("code").GetString()));
        Assert.Equal(5000 + cap * 250, await CoinsAsync(api));
    }

    /// <summary>
    /// A missing field is treated like a wrong one: no reason answers UnknownReward, and no phrase
    /// answers WrongPhrase.
    /// </summary>
    public static TheoryData<string, object, string> RewardRefusals => new()
    {
        { "an unknown reason", new { reason = "jackpot" }, "UnknownReward" },
        { "no reason", new { }, "UnknownReward" },
        { "a wrong phrase", new { reason = "phrase", phrase = "open sesame" }, "WrongPhrase" },
        { "no phrase", new { reason = "phrase" }, "WrongPhrase" },
    };

    [SkippableTheory]
    [MemberData(nameof(RewardRefusals))]
    public async Task A_reward_the_server_does_not_give_changes_nothing(string name, object body, string code)
    {
        SkipWithoutServer();
        var (api, _) = await NewGuestAsync();
        Assert.True(code == await api.CodeAsync("coins/reward", body), name);
        Assert.Equal(5000, await CoinsAsync(api));
    }

    [SkippableFact]
    public async Task The_phrase_pays_once_per_account()
    {
        SkipWithoutServer();
        var (api, _) = await NewGuestAsync();
        // Taken from the running server's settings, so the test follows a changed phrase. The
        // amount is fixed here: 5000 + 1,000,000 = 1,005,000.
        var phrase = fixture.Server.Get<IOptions<ServerSettings>>().Value.Coins.Phrase;
        var first = await api.OkAsync("coins/reward", new { reason = "phrase", phrase });
        Assert.Equal(1_005_000, first.GetProperty("coins").GetInt64());
        Assert.Equal(1_000_000, first.GetProperty("granted").GetInt64());
        Assert.Equal("RewardLimitReached", await api.CodeAsync("coins/reward", new { reason = "phrase", phrase }));
        Assert.Equal(1_005_000, await CoinsAsync(api));
    }

    [SkippableFact]
    public async Task A_balance_never_overflows()
    {
        SkipWithoutServer();
        var (api, id) = await NewGuestAsync();
        var ledger = fixture.Server.Get<CoinLedger>();
        // 5000 + (long.MaxValue - 5000) lands exactly on the largest balance and is still allowed;
        // one coin more is TooMany. Over HTTP the same condition is reported as
        // RewardLimitReached.
        Assert.Equal(CoinChangeOutcome.Applied, (await GrantAsync(id, long.MaxValue - 5000)).Outcome);
        Assert.Equal(CoinChangeOutcome.TooMany, (await GrantAsync(id, 1)).Outcome);
        Assert.Equal("RewardLimitReached", await api.CodeAsync("coins/reward", new { reason = "video" }));
        Assert.Equal(long.MaxValue, await CoinsAsync(api));
        // long.MinValue has no positive counterpart in a long, so negating it to compare with the
        // balance would overflow. Added to long.MaxValue it gives -1, hence the expected
        // NotEnoughCoins.
        Assert.Equal(CoinChangeOutcome.NotEnoughCoins,
            (await ledger.ApplyAsync(id, long.MinValue, "test", "min")).Outcome);
        Assert.Equal(long.MaxValue, await CoinsAsync(api));
    }

    [SkippableFact]
    public async Task One_entry_is_made_once_whatever_the_retries()
    {
        SkipWithoutServer();
        var (api, id) = await NewGuestAsync();
        var ledger = fixture.Server.Get<CoinLedger>();
        // The same account, reason and reference are sent six times at once. One call applies the
        // 700 coins; the others still report Done, so a caller that retries can treat either
        // answer as success.
        var results = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ =>
            ledger.ApplyAsync(id, 700, CoinReasons.Prize, "match-1/seat-0")));
        Assert.Single(results, r => r.Outcome == CoinChangeOutcome.Applied);
        Assert.All(results, r => Assert.True(r.Done));
        Assert.Equal(5700, await CoinsAsync(api));

        // All or nothing: a batch with one entry that cannot be paid changes no balance.
        var (bob, bobId) = await NewGuestAsync();
        // The first entry could be paid from 5700, but the second would take 5000 to -1. The
        // returned number is the zero-based position of the entry that was refused, here 1, and
        // the first account keeps its 5700.
        var (failed, refusal) = await ledger.ApplyAllAsync(
        [
            new CoinEntry(id, -100, CoinReasons.EntryFee, "match-2/0"),
            new CoinEntry(bobId, -5001, CoinReasons.EntryFee, "match-2/1"),
        ]);
        Assert.Equal(1, failed);
        Assert.Equal(CoinChangeOutcome.NotEnoughCoins, refusal!.Outcome);
        Assert.Equal(5700, await CoinsAsync(api));
        Assert.Equal(5000, await CoinsAsync(bob));
    }
}
