using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Menus;
using Korvella.Game.Screens.Widgets;

namespace Korvella.Game.Screens.MenuScene;

/// <summary>What <see cref="SettingsWindow.Build"/> made: the window (hidden), its controllers, its controls.</summary>
public sealed record SettingsWindowParts(
    Node Window,
    ControlManager Panel,
    SettingsWindowController Switches,
    SoundSwitchBarParts SoundSwitches,
    ServerSettingController Server,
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
