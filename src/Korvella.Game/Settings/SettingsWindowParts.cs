using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Ui;

namespace Korvella.Game.Settings;

/// <summary>What <see cref="SettingsWindow.Build"/> made: the window (hidden), its controllers, its controls.</summary>
public sealed record SettingsWindowParts(
    Node Window,
    SettingsPanel Panel,
    SettingsWindowController Switches,
    SoundSwitchBarParts SoundSwitches,
    ServerSetting Server,
    Button LogOut,
    Node LogOutDialog,
    Button Close)
{
    /// <summary>Opens the window with its panel animation.</summary>
    public void Open()
    {
        Panel.Settings_Open();
        Server.Refresh();
    }
}
