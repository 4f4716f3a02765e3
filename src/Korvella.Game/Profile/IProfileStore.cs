using Korvella.Engine;
using Korvella.Platform.Backend;

namespace Korvella.Game.Profile;

/// <summary>
/// The player's profile record as the backend keeps it: reading it once per login, the coin balance and
/// the bought packs. Declared here, below the online session that implements it, so the profile's own
/// screens and the features above reach it without knowing the session.
/// </summary>
public interface IProfileStore
{
    /// <summary>The own profile has been read in this session.</summary>
    bool ProfileLoaded { get; }

    /// <summary>A shop purchase is on its way to the backend; the shop takes no other until it is answered.</summary>
    bool PurchaseInFlight { get; }

    /// <summary>Completes when every profile write asked for so far has been answered.</summary>
    Task PendingWrites { get; }

    /// <summary>The backend as the profile writes to it (one write after the other).</summary>
    IGameBackend Backend { get; }

    /// <summary>Adds <paramref name="count"/> coins (negative for a purchase) to the balance.</summary>
    void AddCoins(long count);

    void UpdateBoughtChats(int index);

    void UpdateBoughtEmojis(int index);

    /// <summary>
    /// Buys pack <paramref name="index"/> of the purchase list under <paramref name="listKey"/>
    /// ("Chats" or "Emoji") for <paramref name="price"/> coins; the local profile changes only once the
    /// backend has taken the purchase.
    /// </summary>
    void BuyPack(string listKey, int index, long price, Action onBought, Action<BackendError> onRefused);

    /// <summary>The app's profile store while a session lives; none logged out or offline.</summary>
    static IProfileStore? Of(App app) => app.FindLive<IProfileStore>();
}
