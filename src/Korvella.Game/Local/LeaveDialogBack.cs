using Korvella.Engine.Scene;
using Korvella.Game.Ads;
using Korvella.Game.Ui;

namespace Korvella.Game.Local;

/// <summary>On the back key: shows its panel (the board's leave dialog).</summary>
public sealed class LeaveDialogBack : BackKeyHandler
{
    public required Node Sc { get; init; }

    // Once its panel is open the panel sits on top: the next release is the panel's to close.
    protected override bool IsCovered => Sc.ActiveSelf || base.IsCovered;

    protected override void OnBack()
    {
        Sc.SetActive(true);
        AdServices.Of(App).Ads.LoadAd(AdLocation.Pause);
    }
}
