/*
 * Readies the waiting screen from the shared game manager's state, skipping any screen part that
 * is not set.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Match;
using Korvella.Game.Online;

namespace Korvella.Game.Lobby;

/// <summary>The waiting screen's entry: the own seat's picture, then a fresh screen.</summary>
public sealed class SetMyData : Component
{
    public Image? avatar;
    public Node? backButton;
    public ControlAvatars? controlAvatars;

    public void MatchPlayer()
    {
        var gm = GameManager.Instance;
        // With no picture loaded, the seat keeps the one it has.
        if (avatar != null && gm.avatarMy != null)
            avatar.Texture = gm.avatarMy;
        // The flag is static, so a stop set earlier would otherwise still stand during the reset.
        PlayFabManager.stopMatch = false;
        controlAvatars?.reset();
    }

    public void setBackButton(bool active) => backButton?.SetActive(active);
}
