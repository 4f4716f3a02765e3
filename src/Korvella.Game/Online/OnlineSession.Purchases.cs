using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Platform.Backend;

namespace Korvella.Game.Online;

public sealed partial class OnlineSession
{
    /// <summary>A shop purchase is on its way to the backend; the shop takes no other until it is answered.</summary>
    public bool PurchaseInFlight { get; private set; }

    /// <summary>
    /// Buys pack <paramref name="index"/> of the purchase list under <paramref name="listKey"/>
    /// ("Chats" or "Emoji") for <paramref name="price"/> coins. The lowered balance and the longer list
    /// go out in one write, and the local profile changes only once the backend has taken it: a refused
    /// purchase spends nothing and owns nothing, here or there.
    /// </summary>
    public void BuyPack(string listKey, int index, long price, Action onBought, Action<BackendError> onRefused)
    {
        if (PurchaseInFlight)
            return;
        var profile = PlayerProfile.Current.Data;
        var coinsBefore = profile.GetCoins();
        var list = profile.Table?.GetValueOrDefault(listKey) ?? "";
        var changes = new Dictionary<string, string>
        {
            [ProfileRecord.CoinsKey] = ProfileRecord.Number(coinsBefore - price),
            [listKey] = ProfileRecord.WithPurchase(list, index),
        };
        PurchaseInFlight = true;
        _userData.UpdateUserDataAsync(changes).Deliver(App, () =>
        {
            PurchaseInFlight = false;
            Log("Data updated successfull ");
            var coinsNow = profile.GetCoins();
            profile.SetLocal(ProfileRecord.CoinsKey, ProfileRecord.Number(coinsNow - price));
            profile.SetLocal(listKey, ProfileRecord.WithPurchase(profile.Table?.GetValueOrDefault(listKey) ?? "", index));

            // Coins that came in while the purchase travelled were written from the balance before it,
            // after it: the stored balance is set right from the local one.
            if (coinsNow != coinsBefore)
                addCoinsRequest(0);
            onBought();
        }, error =>
        {
            PurchaseInFlight = false;
            Warn("Data updated error " + error.Message);
            onRefused(error);
        });
    }
}
