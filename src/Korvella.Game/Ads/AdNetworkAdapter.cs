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

    public virtual void loadNextNetwork()
    {
        AdMediation.displayAttempts++;
        if (AdMediation.displayAttempts >= AdMediation.activeNetworks)
            return;
        var networks = AdMediation.networks;
        for (var i = 0; i < networks.Length; i++)
        {
            AdMediation.currentAdIndex = (AdMediation.currentAdIndex + 1) % AdMediation.activeNetworks;
            if (networks[AdMediation.currentAdIndex] is { } next)
            {
                next.loadAd();
                return;
            }
        }
    }

    public abstract void init();

    public abstract void loadAd();

    public abstract void destroyAd();

    /// <summary>The next request starts at the following network (the rotation of the sequence mode).</summary>
    protected static void Advance() =>
        AdMediation.currentAdIndex = (AdMediation.currentAdIndex + 1) % Math.Max(1, AdMediation.activeNetworks);

    /// <summary>Shows the loaded interstitial; <paramref name="closed"/> runs when it is gone.</summary>
    protected bool Show(Action closed)
    {
        var view = House.ShowInterstitial(AdMediation.OpenFeature);
        if (view == null)
            return false;
        Showing = view;
        view.Closed += () =>
        {
            Showing = null;
            closed();
        };
        return true;
    }
}
