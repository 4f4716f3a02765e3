using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>On the back key: hides its panel (sits on the game-over dialog, so Escape puts it away).</summary>
public sealed class GameOverBack : BackKeyHandler
{
    public required Node Sc { get; init; }

    protected override void OnBack() => Sc.SetActive(false);
}
