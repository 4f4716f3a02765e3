using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Match;

/// <summary>Carries a die's roll animation; when the animation ends the die shows its value.</summary>
public sealed class DieRollAnimation : Component
{
    /// <summary>The die the animation belongs to; its controller is asked when the animation ends.</summary>
    public Node? Die { get; init; }

    protected override void Awake()
    {
        Node.GetComponent<Animator>()?.AddEndListener(clip =>
        {
            if (clip == "RollDiceAnimation")
                FinishAnim();
        });
    }

    public void FinishAnim() => Die?.GetComponent<GameDiceController>()?.SetDiceValue();
}
