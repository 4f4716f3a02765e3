/*
 * Builds a row of three round toggle buttons on a node the caller supplies, spaced and decorated
 * as the layout says. Each button gets two pictures in the same place, a plain one and a faded,
 * slashed one. The pictures go to one SoundSwitches component on the bar, and the buttons call its
 * toggle methods.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Audio;

namespace Korvella.Game.Ui;

/// <summary>
/// The sound, music and vibration buttons, as the local game's menu and the settings window show them:
/// a disc with an icon each, slashed and dimmed while off.
/// </summary>
public static class SoundSwitchBar
{
    private const float IconSize = 110;

    /// <summary>
    /// The order matters: Build picks pictures and buttons by index, so 0 must stay sound, 1 music
    /// and 2 vibration, or a button would show one icon and toggle another setting.
    /// </summary>
    private static readonly (string Name, string Caption, Func<Node, string, float, Color, Node> Draw)[] Kinds =
    [
        ("Sound", "Effects", Icons.Speaker), ("Music", "Music", Icons.Note), ("Vibration", "Vibration", Icons.Phone),
    ];

    /// <summary>Builds the buttons in <paramref name="bar"/> and the switches that drive them on it.</summary>
    public static SoundSwitchBarParts Build(Node bar, SoundSwitchBarLayout layout)
    {
        var disc = layout.Disc;
        var pictures = new SwitchPictures[Kinds.Length];
        var buttons = new Button[Kinds.Length];
        for (var i = 0; i < Kinds.Length; i++)
        {
            // This is the centre of the disc, not its left edge: with FirstX 100 and Spacing 200
            // the centres are at 100, 300 and 500.
            var x = layout.FirstX + i * layout.Spacing;
            var holder = bar.Place(Kinds[i].Name, new Vector2(x, layout.Y), new Vector2(disc));
            if (layout.Shadow)
                holder.ShapeChild("Shadow", new Vector2(disc / 2, disc / 2 + 8), new Vector2(disc), ShapeKind.Circle,
                    new Color(0, 0, 0, 0.3f));
            holder.ShapeChild("Disc", new Vector2(disc / 2), new Vector2(disc), ShapeKind.Circle, Palette.PanelLight);
            // The icon keeps its fixed size and is only centred on the disc, so a different disc
            // size changes the margin around it.
            var area = holder.Place("Icon", new Vector2(disc / 2), new Vector2(IconSize));
            var on = Kinds[i].Draw(area, "On", IconSize, Color.White);
            var off = Kinds[i].Draw(area, "Off", IconSize, Color.White.WithAlpha(0.45f));
            Icons.Slash(off, IconSize);
            off.SetActive(false);
            pictures[i] = new SwitchPictures(on, off);
            buttons[i] = holder.AddComponent<Button>();
            // The caption is a child of the bar, so its height is measured from the bar's top and
            // not the disc's; with no CaptionY none is made.
            if (layout.CaptionY is { } captionY)
                bar.LabelChild(Kinds[i].Name + "Caption", new Vector2(x, captionY), new Vector2(240, 50),
                    Kinds[i].Caption, 36, Palette.Text.WithAlpha(0.85f));
        }

        // Created after the loop because it needs all three picture pairs, and before the
        // listeners because they are bound to this instance.
        var switches = bar.AddComponent(new SoundSwitches
            { Sound = pictures[0], Music = pictures[1], Vibration = pictures[2] });
        buttons[0].AddListener(switches.ToggleSound);
        buttons[1].AddListener(switches.ToggleMusic);
        buttons[2].AddListener(switches.ToggleVibration);
        return new SoundSwitchBarParts(bar, switches, buttons[0], buttons[1], buttons[2]);
    }
}
