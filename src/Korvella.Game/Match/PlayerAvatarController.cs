using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Audio;

namespace Korvella.Game.Match;

/// <summary>
/// The panel of one board position: avatar, name, countdown ring, place badge, crown, left-room marker.
/// </summary>
public sealed class PlayerAvatarController : Component
{
    public Text? Name;
    public Image? Avatar;
    public Node? Timer;
    public Node? leftRoomObject;
    public Node? MainObject;
    public Node? Crown;
    public Node? Position;

    /// <summary>Draws the place badge for a place (1 to 4); the screen builder supplies it.</summary>
    public Action<int>? PositionSprites;

    public bool Active = true;
    public bool finished;
    public SoundSource? PlayerLeftRoomAudio;

    /// <summary>The place shown on the badge, 0 when none.</summary>
    public int Place { get; private set; }

    /// <summary>The player left: the panel says so, unless the seat had already been placed.</summary>
    public void PlayerLeftRoom()
    {
        if (finished)
            return;
        if (SoundHolder.Current?.SoundOn ?? false)
            PlayerLeftRoomAudio?.Play();
        Active = false;
        if (Name != null)
            Name.Content = "";
        if (MainObject != null)
            MainObject.Scale = new Vector2(0.8f, 0.8f);
        leftRoomObject?.SetActive(true);
    }

    /// <summary>Shows the place badge for place <paramref name="index"/> (1 to 4).</summary>
    public void setPositionSprite(int index)
    {
        Place = index;
        Position?.SetActive(true);
        PositionSprites?.Invoke(index);
    }
}
