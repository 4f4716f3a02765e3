using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Online;
using Korvella.Game.Ui;

namespace Korvella.Game.Social;

/// <summary>One row of the friends screen: the friend's account id and presence marker.</summary>
public sealed class FriendRow : Component
{
    public string playfabID = "";
    public Text? nameText;
    public Image? avatar;
    public Image? statusIndicator;
    public Text? statusIndicatorText;

    /// <summary>Offline is red, online green; other codes (away, busy) leave the row as it was.</summary>
    public void SetStatus(int status)
    {
        if (status is not (ChatPresence.StatusOffline or ChatPresence.StatusOnline))
            return;
        var online = status == ChatPresence.StatusOnline;
        if (statusIndicatorText != null)
            statusIndicatorText.Content = online ? "Online" : "Offline";
        if (statusIndicator != null)
            statusIndicator.Tint = online ? Palette.Green : Palette.Red;
    }

    public bool IsOnline => statusIndicatorText?.Content == "Online";
}
