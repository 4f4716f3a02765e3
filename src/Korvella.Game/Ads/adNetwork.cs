namespace Korvella.Game.Ads;

/// <summary>The base of the mediation's adapters; moving on to the next network is the same for all.</summary>
public abstract class adNetwork : IAdNetwork
{
    protected adNetwork(HouseAdNetwork house)
    {
        House = house;
    }

    /// <summary>The network this adapter drives.</summary>
    public HouseAdNetwork House { get; }

    /// <summary>The interstitial on the screen, while there is one.</summary>
    public InterstitialAdView? Showing { get; protected set; }

    public virtual void loadNextNetwork()
    {
        AdsController.displayAttempts++;
        if (AdsController.displayAttempts >= AdsController.activeNetworks)
            return;
        var networks = AdsController.networks;
        for (var i = 0; i < networks.Length; i++)
        {
            AdsController.currentAdIndex = (AdsController.currentAdIndex + 1) % AdsController.activeNetworks;
            if (networks[AdsController.currentAdIndex] is { } next)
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
        AdsController.currentAdIndex = (AdsController.currentAdIndex + 1) % Math.Max(1, AdsController.activeNetworks);

    /// <summary>Shows the loaded interstitial; <paramref name="closed"/> runs when it is gone.</summary>
    protected bool Show(Action closed)
    {
        var view = House.ShowInterstitial(AdsController.OpenFeature);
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
