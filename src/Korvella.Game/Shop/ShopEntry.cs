using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Match;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Platform.Backend;

namespace Korvella.Game.Shop;

/// <summary>
/// What the chat and emoji shop entries share: the price, the buy button and the purchase itself,
/// which checks the coins, goes through the session and marks the entry owned once the backend has it.
/// </summary>
public abstract class ShopEntry : Component
{
    public const string OwnedCaption = "Owned";
    public const string BuyCaption = "BUY";

    public Text? priceText;
    public Button? button;
    public Text? buttonText;
    public int price;
    public int index;

    /// <summary>Gives the entry its owned look (the scene's part of "Owned").</summary>
    public Action? ownedLook;

    /// <summary>Shown when the backend refuses a purchase; the entry stays as it was.</summary>
    public Node? refusedDialog;

    /// <summary>The key of the profile's purchase list this entry's packs are recorded in.</summary>
    protected abstract string ListKey { get; }

    protected void ShowPrice()
    {
        if (priceText != null)
            priceText.Content = CoinText.Format(price);
    }

    /// <summary>Buy button not interactable, caption "Owned".</summary>
    protected void ShowOwned()
    {
        if (button != null)
            button.Interactable = false;
        if (buttonText != null)
            buttonText.Content = OwnedCaption;
        ownedLook?.Invoke();
    }

    /// <summary>Pays <see cref="price"/> coins for pack <see cref="index"/>, or shows why it cannot.</summary>
    protected void Buy()
    {
        var gm = GameManager.Instance;
        if (PlayerProfile.Current.Data.GetCoins() < price)
        {
            if (gm.dialog is { } dialog)
            {
                dialog.SetActive(true);
                dialog.BringToFront();
            }

            return;
        }

        if (PlayFabManager.Of(App) is not { IsDestroyed: false } session)
        {
            Refused(new BackendError("NotLoggedIn", "There is no session to buy with."));
            return;
        }

        if (session.PurchaseInFlight)
            return;
        if (button != null)
            button.Interactable = false;
        if (buttonText != null)
            buttonText.Content = "...";
        session.BuyPack(ListKey, index, price, () =>
        {
            if (!IsDestroyed)
                ShowOwned();
        }, error =>
        {
            if (!IsDestroyed)
                Refused(error);
        });
    }

    private void Refused(BackendError error)
    {
        App.Log.Warn("Purchase refused: " + error.Code);
        if (button != null)
            button.Interactable = true;
        if (buttonText != null)
            buttonText.Content = BuyCaption;
        if (refusedDialog != null)
        {
            refusedDialog.SetActive(true);
            refusedDialog.BringToFront();
        }
    }
}
