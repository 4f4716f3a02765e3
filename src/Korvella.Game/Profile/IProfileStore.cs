using Korvella.Engine;
using Korvella.Platform.Backend;

namespace Korvella.Game.Profile;

/// <summary>
/// The player's profile record as the backend keeps it: reading it once per login, and the coin balance and
/// the bought packs, which the server alone changes; the local copy takes its answers. Declared here, below
/// the online session that implements it, so the profile's own screens and the features above reach it
/// without knowing the session.
/// </summary>
public interface IProfileStore
{
    /// <summary>The own profile has been read in this session.</summary>
    bool ProfileLoaded { get; }

    /// <summary>A shop purchase is on its way to the backend; the shop takes no other until it is answered.</summary>
    bool PurchaseInFlight { get; }

    /// <summary>Completes when every profile write (and purchase) asked for so far has been answered.</summary>
    Task PendingWrites { get; }

    /// <summary>The backend as the profile writes to it (one write after the other).</summary>
    IGameBackend Backend { get; }

    /// <summary>
    /// Claims the free coins of <paramref name="reward"/> (<paramref name="phrase"/> only for the coin phrase).
    /// Once the server paid, the local balance is the server's and <paramref name="granted"/> gets the coins
    /// added; a refusal (the day's rewards had, a wrong phrase) changes nothing and goes to <paramref name="refused"/>.
    /// </summary>
    void ClaimReward(CoinReward reward, string? phrase, Action<long> granted, Action<BackendError> refused);

    /// <summary>
    /// Buys pack <paramref name="index"/> of the purchase list under <paramref name="listKey"/>
    /// ("Chats" or "Emoji") at the catalogue's price; the local balance and list change only once the
    /// server has taken the purchase, to the values it answered.
    /// </summary>
    void BuyPack(string listKey, int index, Action onBought, Action<BackendError> onRefused);

    /// <summary>Reads the balance back from the server (after a match, whose fee and prize it settles).</summary>
    void RefreshBalance();

    /// <summary>The app's profile store while a session lives; none logged out or offline.</summary>
    static IProfileStore? Of(App app) => app.FindLive<IProfileStore>();
}
