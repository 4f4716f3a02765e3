using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Core;

namespace Korvella.Game.Settings;

/// <summary>
/// The online settings window's four switches, each kept in the preferences (a stored 1 means off):
/// all sound, vibration on the own turn, friend requests during a match, private-room invitations.
/// </summary>
public sealed class SettingsWindowController : Component
{
    public required Toggle Sounds { get; init; }
    public required Toggle Vibrations { get; init; }
    public required Toggle FriendsRequests { get; init; }
    public required Toggle PrivateRoomRequests { get; init; }

    protected override void Start()
    {
        var prefs = App.Preferences;
        var switches = Switches();
        foreach (var (toggle, option) in switches)
            toggle.SetIsOnWithoutNotify(true);
        foreach (var (toggle, option) in switches)
        {
            if (prefs.Get(option) == 1)
                toggle.SetIsOnWithoutNotify(false);
        }

        // Read as the others are; nothing depends on it.
        _ = prefs.Get(DeviceOptions.Notifications);

        foreach (var (toggle, option) in switches)
        {
            toggle.RemoveAllListeners();
            toggle.AddListener(on =>
            {
                App.Preferences.Set(option, on ? 0 : 1);
                App.Preferences.Save();
                if (option == DeviceOptions.Sounds)
                    App.Audio.MasterVolume = on ? 1 : 0;
            });
        }
    }

    /// <summary>Sets the master volume from the stored sound switch, as every menu does when it opens.</summary>
    public static void ApplyStoredVolume(App app) =>
        app.Audio.MasterVolume = app.Preferences.Get(DeviceOptions.Sounds) != 0 ? 0 : 1;

    private (Toggle Toggle, DeviceOption<int> Option)[] Switches() =>
    [
        (Sounds, DeviceOptions.Sounds), (Vibrations, DeviceOptions.Vibrations),
        (FriendsRequests, DeviceOptions.FriendsRequests), (PrivateRoomRequests, DeviceOptions.PrivateRoomRequests),
    ];
}
