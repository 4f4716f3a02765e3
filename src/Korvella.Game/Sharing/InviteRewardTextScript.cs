using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Core;

namespace Korvella.Game.Sharing;

/// <summary>The friend-invitation reward caption: "Earn 250 coins" with the configured reward.</summary>
public sealed class InviteRewardTextScript : Component
{
    protected override void Start()
    {
        if (Node.GetComponent<Text>() is { } text)
            text.Content = "Earn " + StaticStrings.rewardCoinsForFriendInvite + " coins";
    }
}
