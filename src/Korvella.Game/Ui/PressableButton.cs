using Korvella.Engine.Components;

namespace Korvella.Game.Ui;

/// <summary>A button that can be pressed now or not, drawn faded while it cannot.</summary>
public static class PressableButton
{
    /// <summary>How opaque a button is drawn while it cannot be pressed.</summary>
    public const float DimmedAlpha = 0.4f;

    public static void SetPressable(this Button button, bool pressable)
    {
        button.Interactable = pressable;
        button.Node.Alpha = pressable ? 1f : DimmedAlpha;
    }
}
