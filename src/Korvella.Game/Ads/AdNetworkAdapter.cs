namespace Korvella.Game.Ads;

/// <summary>The base of the mediation's adapters; moving on to the next network is the same for all.</summary>
public abstract class AdNetworkAdapter : IAdNetwork
{
    protected AdNetworkAdapter(HouseAdNetwork house)
    {
        House = house;
    }

    /// <summary>The network this adapter drives.</summary>
    public HouseAdNetwork House { get; }

    /// <summary>The interstitial on the screen, while there is one.</summary>
    public InterstitialAdView? Showing { get; protected set; }

    public virtual void LoadNextNetwork() => AdMediation.LoadNextNetwork();

    public abstract void Init();

    public abstract void LoadAd();

    public abstract void DestroyAd();

    /// <summary>The next request starts at the following network (the rotation of the sequence mode).</summary>
    protected static void Advance() => AdMediation.AdvanceRotation();

    /// <summary>
    /// Shows the loaded interstitial; <paramref name="closed"/> runs when it is gone. A dialog that came up
    /// since the request (while the ad loaded) keeps it away: the ad stays loaded for the next request.
    /// </summary>
    protected bool Show(Action closed)
    {
        if (AdMediation.IsDialogUp)
            return false;
        var view = House.ShowInterstitial(AdMediation.OpenFeature);
        if (view == null)
            return false;
        AdMediation.NoteShown();
        Showing = view;
        view.Closed += () =>
        {
            Showing = null;
            closed();
        };
        return true;
    }
}
