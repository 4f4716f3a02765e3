using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Table;

namespace Korvella.Game.Lobby;

/// <summary>The waiting screen's entry: the own seat's picture, then a fresh screen.</summary>
public sealed class WaitingRoomHeader : Component
{
    /// <summary>The own seat's picture.</summary>
    public required Image Avatar { get; init; }

    public required WaitingRoom Room { get; init; }

    protected override void Awake() => App.SetSingle(this);

    protected override void OnDestroy() => App.ClearSingle(this);

    // The menu that comes up for a rematch opens on its waiting room: the session joins the room once it is up.
    protected override void Start()
    {
        if (RematchOffer.Of(App).Stage == RematchStage.Joining)
            MatchPlayer();
    }

    public void MatchPlayer()
    {
        if (PlayerProfile.Current.Avatar != null)
            Avatar.Texture = PlayerProfile.Current.Avatar;
        TableRooms.StopMatch = false;
        Room.Reset();
    }
}
