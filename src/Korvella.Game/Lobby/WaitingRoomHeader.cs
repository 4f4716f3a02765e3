using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Online;
using Korvella.Game.Profile;

namespace Korvella.Game.Lobby;

/// <summary>The waiting screen's entry: the own seat's picture, then a fresh screen.</summary>
public sealed class WaitingRoomHeader : Component
{
    public Image? avatar;
    public Node? backButton;
    public WaitingRoom? controlAvatars;

    protected override void Awake() => App.SetSingle(this);

    protected override void OnDestroy() => App.ClearSingle(this);

    public void MatchPlayer()
    {
        if (avatar != null && PlayerProfile.Current.Avatar != null)
            avatar.Texture = PlayerProfile.Current.Avatar;
        TableRooms.StopMatch = false;
        controlAvatars?.reset();
    }

    public void setBackButton(bool active) => backButton?.SetActive(active);
}
