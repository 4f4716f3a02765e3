using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Profile;
using Korvella.Game.Ui;
using Korvella.Platform.Backend;

namespace Korvella.Game.Shop;

/// <summary>
/// One pack in the shop: its price, the buy button and the purchase itself, which checks the coins, asks the
/// player to confirm the price, asks the server (which charges the catalogue's price) and marks the entry owned
/// once the server has it.
/// </summary>
public sealed class ShopPackEntry : Component
{
    public const string OwnedCaption = "Owned";
    public const string BuyCaption = "BUY";
    public const string ConfirmTitle = "Buy this pack?";

    /// <summary>What the not-enough-coins dialog says in the shop.</summary>
    public const string PackNeedsMoreCoins = "This pack costs more coins than you have. Watch a video for free coins.";

    public required PackKind Kind { get; init; }

    /// <summary>The pack's number in its kind's prices and purchase list.</summary>
    public required int Index { get; init; }

    /// <summary>The pack's name as its entry shows it.</summary>
    public required string PackName { get; init; }

    public required Text PriceText { get; init; }
    public required Button BuyButton { get; init; }
    public required Text ButtonText { get; init; }

    /// <summary>Gives the entry its owned look (the scene's part of "Owned").</summary>
    public Action? OwnedLook { get; init; }

    /// <summary>Shown when the backend refuses a purchase; the entry stays as it was.</summary>
    public Node? RefusedDialog { get; init; }

    public long Price => Kind.Price(Index);

    /// <summary>Shows the price, and the owned look when the profile has the pack already.</summary>
    public void Fill()
    {
        PriceText.Content = CoinAmount.Format(Price);
        if (Kind.Owns(PlayerProfile.Current.Data, Index))
            ShowOwned();
    }

    /// <summary>The question the buy button asks before it spends the coins.</summary>
    public string ConfirmMessage => $"Buy {PackName} for {CoinAmount.Format(Price)} coins?";

    /// <summary>The buy button: asks whether to pay <see cref="Price"/> coins for the pack, or shows why it cannot.</summary>
    public void Buy()
    {
        if (!CanBuy())
            return;
        DialogLayer.instance?.Ask(ConfirmTitle, ConfirmMessage, BuyCaption, Purchase);
    }

    /// <summary>Pays <see cref="Price"/> coins for the pack, or shows why it cannot.</summary>
    public void Purchase()
    {
        if (IsDestroyed || !CanBuy())
            return;
        var session = IProfileStore.Of(App)!;
        BuyButton.Interactable = false;
        ButtonText.Content = "...";
        session.BuyPack(Kind.ListKey, Index, () =>
        {
            if (!IsDestroyed)
                ShowOwned();
        }, error =>
        {
            if (!IsDestroyed)
                Refused(error);
        });
    }

    /// <summary>The pack is not owned yet, the coins are there and a session can buy; else shows why not.</summary>
    private bool CanBuy()
    {
        if (Kind.Owns(PlayerProfile.Current.Data, Index))
            return false;
        if (PlayerProfile.Current.Coins < Price)
        {
            DialogLayer.ShowNotEnoughCoins(PackNeedsMoreCoins);
            return false;
        }

        if (IProfileStore.Of(App) is not { } session)
        {
            Refused(new BackendError("NotLoggedIn", "There is no session to buy with."));
            return false;
        }

        return !session.PurchaseInFlight;
    }

    /// <summary>Buy button not interactable, caption "Owned".</summary>
    private void ShowOwned()
    {
        BuyButton.Interactable = false;
        ButtonText.Content = OwnedCaption;
        OwnedLook?.Invoke();
    }

    private void Refused(BackendError error)
    {
        App.Log.Warn("Purchase refused: " + error.Code);
        BuyButton.Interactable = true;
        ButtonText.Content = BuyCaption;
        // The server counts the coins: a balance spent elsewhere meanwhile gets the shop's own answer to it.
        if (error.Code == BackendErrorCodes.NotEnoughCoins)
        {
            DialogLayer.ShowNotEnoughCoins(PackNeedsMoreCoins);
            return;
        }

        if (RefusedDialog != null)
        {
            RefusedDialog.SetActive(true);
            RefusedDialog.BringToFront();
        }
    }
}
