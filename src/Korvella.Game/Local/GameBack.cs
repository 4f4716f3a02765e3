using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>On the back key: shows its panel (the board's leave dialog).</summary>
public sealed class GameBack : BackKeyHandler
{
    public required Node sc { get; init; }

    protected override void OnBack() => sc.SetActive(true);
}
