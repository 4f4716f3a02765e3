using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>
/// The short flash a capture gets on the cell where it happened, with its own sound when sound
/// effects are on: the board's sound registry plays silently, so without it a capture would pass
/// unnoticed. Built hidden; each capture shows it afresh and it hides itself again.
/// </summary>
public sealed class CaptureCue : Component
{
    public const double ShowSeconds = 0.9;

    private double _hideAt;

    /// <summary>The cue's own sound; played only when the caller says sound effects are on.</summary>
    public SoundSource? Sound { get; init; }

    /// <summary>Shows the cue centred on <paramref name="worldPosition"/>, restarting it if it is already up.</summary>
    public void Show(Vector2 worldPosition, bool withSound)
    {
        Node.WorldPosition = worldPosition;
        // Hiding first replays the animations that start when the cue is shown.
        Node.SetActive(false);
        Node.SetActive(true);
        _hideAt = App.Time + ShowSeconds;
        if (withSound)
            Sound?.Play();
    }

    protected override void Update(float deltaTime)
    {
        if (App.Time >= _hideAt)
            Node.SetActive(false);
    }
}
