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
    public Text? Name { get; init; }
    public Image? Avatar { get; init; }
    public Node? Timer { get; init; }

    /// <summary>The marker over the avatar once its player left.</summary>
    public Node? LeftMark { get; init; }

    /// <summary>The avatar with its rim, countdown and name; it shrinks when the player leaves.</summary>
    public Node? Main { get; init; }

    public Node? Crown { get; init; }

    /// <summary>The place badge.</summary>
    public Node? PlaceBadge { get; init; }

    /// <summary>Draws the place badge for a place (1 to 4); the screen builder supplies it.</summary>
    public Action<int>? DrawPlace { get; init; }

    public SoundSource? LeftSound { get; init; }

    /// <summary>The seat still plays: neither placed nor gone. Its avatar opens the player's statistics.</summary>
    public bool Active { get; private set; } = true;

    /// <summary>The seat was placed: a later departure no longer changes the panel.</summary>
    public bool Finished { get; private set; }

    /// <summary>The place shown on the badge, 0 when none.</summary>
    public int Place { get; private set; }

    /// <summary>The mark over the avatar while its device is away (dropped, its seat waiting).</summary>
    public Node? AwayMark { get; init; }

    /// <summary>The seconds of grace left, under the away mark.</summary>
    public Text? AwaySeconds { get; init; }

    /// <summary>The seat's device is away: the mark shows.</summary>
    public bool IsAway { get; private set; }

    /// <summary>Whole seconds of the away seat's grace left, as shown.</summary>
    public int AwaySecondsLeft => IsAway ? (int)Math.Ceiling(_awayLeft) : 0;

    private float _awayLeft;

    /// <summary>The seat's device dropped and its seat waits <paramref name="seconds"/>: the mark counts them down.</summary>
    public void ShowAway(int seconds)
    {
        if (!Active)
            return;
        IsAway = true;
        _awayLeft = Math.Max(0, seconds);
        AwayMark?.SetActive(true);
        ShowAwaySeconds();
    }

    /// <summary>The away seat's device is back: the mark goes.</summary>
    public void ShowBack()
    {
        IsAway = false;
        AwayMark?.SetActive(false);
    }

    protected override void Update(float deltaTime)
    {
        if (!IsAway)
            return;
        // The room ends the grace; here it only counts down, and stays at 0 until the seat leaves.
        _awayLeft = Math.Max(0, _awayLeft - deltaTime);
        ShowAwaySeconds();
    }

    private void ShowAwaySeconds()
    {
        if (AwaySeconds != null)
            AwaySeconds.Content = AwaySecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>The player left: the panel says so, unless the seat had already been placed.</summary>
    public void PlayerLeftRoom()
    {
        ShowBack();
        if (Finished)
            return;
        if (SoundHolder.Current?.SoundOn ?? false)
            LeftSound?.Play();
        Active = false;
        if (Name != null)
            Name.Content = "";
        if (Main != null)
            Main.Scale = new Vector2(0.8f, 0.8f);
        LeftMark?.SetActive(true);
    }

    /// <summary>The seat took a place: its name goes, and the crown shows for the first place.</summary>
    public void SeatPlaced(int place)
    {
        ShowBack();
        if (Name != null)
            Name.Content = "";
        Active = false;
        Finished = true;
        if (place == 1)
            Crown?.SetActive(true);
    }

    /// <summary>Shows the place badge for place <paramref name="index"/> (1 to 4).</summary>
    public void SetPositionSprite(int index)
    {
        Place = index;
        PlaceBadge?.SetActive(true);
        DrawPlace?.Invoke(index);
    }
}
