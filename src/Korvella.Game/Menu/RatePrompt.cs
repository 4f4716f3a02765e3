using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Ui;

namespace Korvella.Game.Menu;

/// <summary>
/// The rate prompt's five stars and its RATE button: a tap on a star gives the game that many, RATE keeps the
/// rating on this device (the menu asks no more) and thanks the player. Each showing starts with no star chosen.
/// </summary>
public sealed class RatePrompt : Component
{
    public const string ThanksTitle = "Thank you!";

    public required IReadOnlyList<Image> Stars { get; init; }
    public required Button RateButton { get; init; }
    public required Color Lit { get; init; }
    public required Color Unlit { get; init; }

    /// <summary>How many stars the player gave; 0 until a star is tapped.</summary>
    public int Chosen { get; private set; }

    public static string ThanksText(int stars) =>
        $"You gave Korvella {stars} star{(stars == 1 ? "" : "s")}. Have a good game!";

    protected override void OnEnable() => Choose(0);

    /// <summary>Gives the game <paramref name="stars"/> stars: those up to it light, and RATE may be pressed.</summary>
    public void Choose(int stars)
    {
        Chosen = Math.Clamp(stars, 0, Stars.Count);
        for (var i = 0; i < Stars.Count; i++)
            Stars[i].Tint = i < Chosen ? Lit : Unlit;
        RateButton.Interactable = Chosen > 0;
    }

    /// <summary>Keeps the rating, closes the prompt and says thank you.</summary>
    public void Rate()
    {
        if (Chosen == 0)
            return;
        App.Preferences.Set(DeviceOptions.GameRated, Chosen);
        App.Preferences.Save();
        App.Log.Info("The game was rated " + Chosen + " stars.");
        Node.SetActive(false);
        DialogLayer.instance?.ShowNotice(ThanksTitle, ThanksText(Chosen));
    }
}
