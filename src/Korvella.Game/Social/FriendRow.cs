using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Online;
using Korvella.Game.Ui;

namespace Korvella.Game.Social;

/// <summary>One row of the friends screen: the friend's account id and presence marker.</summary>
public sealed class FriendRow : Component
{
    public required string AccountId { get; init; }
    public required Text NameText { get; init; }
    public required Image Avatar { get; init; }
    public required Image StatusDot { get; init; }
    public required Text StatusText { get; init; }

    /// <summary>Offline is red, online green; other codes (away, busy) leave the row as it was.</summary>
    public void SetStatus(int status)
    {
        if (status is not (ChatPresence.StatusOffline or ChatPresence.StatusOnline))
            return;
        var online = status == ChatPresence.StatusOnline;
        StatusText.Content = online ? "Online" : "Offline";
        StatusDot.Tint = online ? Palette.Green : Palette.Red;
    }

    public bool IsOnline => StatusText.Content == "Online";
}
