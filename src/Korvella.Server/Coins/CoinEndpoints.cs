/*
 * Maps two POST routes under /backend, one that buys a shop pack and one that claims a reward.
 * Each handler takes the account from the request context, lets CoinLedger do the work in the
 * database, and turns the outcome into a reply or a BackendErrors result. No state is held here:
 * daily limits, ownership and balances are all read from what the ledger has stored.
 */
using Korvella.Server.Backend;
using Korvella.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Korvella.Server.Coins;

/// <summary>
/// The backend's coin requests: buying a pack from the shop's catalogue and claiming a reward. The server
/// decides every amount; the game only names what it wants.
/// </summary>
public static class CoinEndpoints
{
    public sealed record PurchaseRequest(string? List, int Index);

    public sealed record PurchaseReply(long Coins, string List);

    public sealed record RewardRequest(string? Reason, string? Phrase);

    public sealed record RewardReply(long Coins, long Granted);

    public static void Map(WebApplication app)
    {
        // Filters run in the order they are added, so the title is checked before the ticket.
        var signedIn = app.MapGroup("/backend").AddEndpointFilter(BackendEndpoints.RequireTitle)
            .AddEndpointFilter(BackendEndpoints.RequireTicket);
        signedIn.MapPost("/shop/buy", Buy);
        signedIn.MapPost("/coins/reward", ClaimReward);
    }

    private static async Task<IResult> Buy(PurchaseRequest request, HttpContext http, CoinLedger ledger)
    {
        // A missing list becomes an empty name; BuyAsync looks up the price itself and reports
        // UnknownItem when the catalogue has none.
        var (outcome, balance, list) = await ledger.BuyAsync(BackendEndpoints.CurrentAccount(http), request.List ?? "",
            request.Index);
        return outcome switch
        {
            PurchaseOutcome.Bought => Results.Ok(new PurchaseReply(balance, list)),
            PurchaseOutcome.AlreadyOwned => BackendErrors.AlreadyOwned.ToResult(),
            PurchaseOutcome.NotEnoughCoins => BackendErrors.NotEnoughCoins.ToResult(),
            _ => BackendErrors.UnknownItem.ToResult(),
        };
    }

    private static async Task<IResult> ClaimReward(RewardRequest request, HttpContext http, CoinLedger ledger,
        IOptions<ServerSettings> settings)
    {
        var coins = settings.Value.Coins;
        var me = BackendEndpoints.CurrentAccount(http);
        CoinChange? paid;
        long amount;
        switch (request.Reason)
        {
            case CoinReasons.Video:
                amount = coins.VideoReward;
                // Null once the UTC day's claims are used up: with 10 a day, the tenth is stored
                // with a reference ending in "/10" and the eleventh gets null.
                paid = await ledger.ClaimDailyAsync(me, CoinReasons.Video, coins.VideoReward, coins.VideoRewardsPerDay);
                break;
            case CoinReasons.Share:
                amount = coins.ShareReward;
                paid = await ledger.ClaimDailyAsync(me, CoinReasons.Share, coins.ShareReward, coins.ShareRewardsPerDay);
                break;
            case CoinReasons.Invite:
                amount = coins.InviteReward;
                paid = await ledger.ClaimDailyAsync(me, CoinReasons.Invite, coins.InviteReward,
                    coins.InviteRewardsPerDay);
                break;
            case CoinReasons.Phrase:
                // The empty setting is tested first, or an empty phrase in the request would match
                // it and be paid.
                if (coins.Phrase.Length == 0 || !string.Equals(request.Phrase, coins.Phrase, StringComparison.Ordinal))
                    return BackendErrors.WrongPhrase.ToResult();
                // Once per account: a second claim finds the entry already made.
                amount = coins.PhraseReward;
                var gift = await ledger.ApplyAsync(me, coins.PhraseReward, CoinReasons.Phrase, "");
                // Done would also be true for AlreadyApplied, so the outcome itself is compared; a
                // repeated claim becomes null and is answered as RewardLimitReached.
                paid = gift.Outcome == CoinChangeOutcome.Applied ? gift : null;
                break;
            default:
                return BackendErrors.UnknownReward.ToResult();
        }

        // A reward that would pass the largest balance is not paid either; either way there is nothing more today.
        if (paid is not { Outcome: CoinChangeOutcome.Applied } applied)
            return BackendErrors.RewardLimitReached.ToResult();
        return Results.Ok(new RewardReply(applied.Balance, amount));
    }
}
