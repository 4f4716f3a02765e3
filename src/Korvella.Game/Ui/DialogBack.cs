using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>On the back key: hides its panel (sits on an open dialog, so a second Escape closes it).</summary>
public sealed class DialogBack : BackKeyHandler
{
    public required Node Sc { get; init; }

    protected override void OnBack() => Sc.SetActive(false);
}
