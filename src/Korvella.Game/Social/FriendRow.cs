using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Online;
using Korvella.Game.Ui;

namespace Korvella.Game.Social;

/// <summary>
/// One row of the friends screen: the friend's account id and presence marker. A friend at a running table is
/// offered WATCH in place of INVITE.
/// </summary>
public sealed class FriendRow : Component
{
    public required string AccountId { get; init; }
    public required Text NameText { get; init; }
    public required Image Avatar { get; init; }
    public required Image StatusDot { get; init; }
    public required Text StatusText { get; init; }

    /// <summary>The invite button; none on a row of a social friend who does not play yet.</summary>
    public Button? Invite { get; init; }

    /// <summary>The watch button, shown while the friend is in a match.</summary>
    public Button? Watch { get; init; }

    /// <summary>
    /// Offline is red, online green, in a match amber with WATCH; other codes (away, busy) leave the row as it was.
    /// </summary>
    public void SetStatus(int status)
    {
        if (status is not (ChatPresence.StatusOffline or ChatPresence.StatusOnline or ChatPresence.StatusPlaying))
            return;
        var playing = status == ChatPresence.StatusPlaying;
        StatusText.Content = playing ? InMatchText : status == ChatPresence.StatusOnline ? "Online" : "Offline";
        StatusDot.Tint = playing ? Palette.Accent : status == ChatPresence.StatusOnline ? Palette.Green : Palette.Red;
        Invite?.Node.SetActive(!playing);
        Watch?.Node.SetActive(playing);
    }

    public const string InMatchText = "In a match";

    public bool IsOnline => StatusText.Content is "Online" or InMatchText;

    public bool InMatch => StatusText.Content == InMatchText;
}
