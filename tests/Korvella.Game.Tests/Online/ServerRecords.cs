using Korvella.Rules;
using Korvella.Rules.Match;
using Korvella.Rules.Ratings;
using Korvella.Server.Backend;
using Korvella.Server.History;
using Korvella.Server.Ratings;
using Microsoft.Extensions.DependencyInjection;

namespace Korvella.Game.Tests.Online;

/// <summary>
/// What a test server holds, written through the server's own services as its rooms and endpoints write it:
/// accounts, friends, rated matches and kept matches. Faster than playing each match through devices.
/// </summary>
internal static class ServerRecords
{
    /// <summary>A new account going by <paramref name="name"/>; its id.</summary>
    public static string CreateAccount(this SessionServer server, string name)
    {
        var store = server.Services.GetRequiredService<AccountStore>();
        var (account, _) = store.CreateAsync(Guid.NewGuid().ToString("N"), null, null, null).GetAwaiter().GetResult();
        store.SetDisplayNameAsync(account.Id, name).GetAwaiter().GetResult();
        return account.Id;
    }

    /// <summary><paramref name="accountId"/> adds <paramref name="friendId"/> to its friends.</summary>
    public static void AddFriend(this SessionServer server, string accountId, string friendId)
    {
        var refused = server.Services.GetRequiredService<AccountStore>().AddFriendAsync(accountId, friendId, 500)
            .GetAwaiter().GetResult();
        Assert.Null(refused);
    }

    /// <summary>Rates a match of <paramref name="mode"/> whose seats placed in the order given, the winner first.</summary>
    public static void RecordRatedMatch(this SessionServer server, MyGameMode mode, params string[] byPlace)
    {
        var rated = server.Services.GetRequiredService<RatingBook>().RecordMatchAsync(Guid.NewGuid().ToString("N"),
            mode, [.. byPlace.Select((id, i) => new SeatStanding(id, i + 1))]).GetAwaiter().GetResult();
        Assert.True(rated);
    }

    /// <summary>The leaderboard's page as the server's book has it.</summary>
    public static LeaderboardPage Leaderboard(this SessionServer server, MyGameMode mode, int page, int size,
        IReadOnlyCollection<string>? among = null) =>
        server.Services.GetRequiredService<RatingBook>().PageAsync(mode, page, size, among).GetAwaiter().GetResult();

    /// <summary>The account's rating in each variant as the server's book has it.</summary>
    public static IReadOnlyList<OwnRating> OwnRatings(this SessionServer server, string accountId) =>
        server.Services.GetRequiredService<RatingBook>().OwnAsync(accountId).GetAwaiter().GetResult();

    /// <summary>
    /// Keeps a finished two-seat match of <paramref name="seats"/> (account ids, or a computer seat's id) in the
    /// server's history, ended at <paramref name="endedAt"/>, the first seat placed first; its id.
    /// </summary>
    public static string StoreMatch(this SessionServer server, MyGameMode mode, DateTimeOffset endedAt,
        params string[] seats)
    {
        var id = Guid.NewGuid().ToString("N");
        var record = new MatchRecord(id, "room-" + id[..8], mode, 0,
            [.. seats.Select((s, i) => new MatchRecordSeat(i, s, MatchState.IsBotId(s), i + 1, 0))],
            endedAt.AddMinutes(-6), endedAt, false, new MatchRecorder(mode, seats, 0).ToReplay()!.ToJson());
        server.Services.GetRequiredService<MatchHistory>().StoreAsync(record).GetAwaiter().GetResult();
        return id;
    }
}
