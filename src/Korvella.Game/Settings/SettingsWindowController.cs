using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Audio;
using Korvella.Game.Core;

namespace Korvella.Game.Settings;

/// <summary>
/// The online settings window's four switches, each kept in the preferences (a stored 1 means off):
/// all sound, vibration on the own turn, friend requests during a match, private-room invitations. Each shows
/// what its option comes to every frame (<see cref="SoundOptions"/>: the turn's vibration shows off while the
/// vibration button is off), so a switch pressed elsewhere is shown here at once.
/// </summary>
public sealed class SettingsWindowController : Component
{
    public required Toggle Sounds { get; init; }
    public required Toggle Vibrations { get; init; }
    public required Toggle FriendsRequests { get; init; }
    public required Toggle PrivateRoomRequests { get; init; }

    protected override void Start()
    {
        // Read as the others are; nothing depends on it.
        _ = App.Preferences.Get(DeviceOptions.Notifications);

        foreach (var (toggle, _, set) in Switches())
        {
            toggle.RemoveAllListeners();
            toggle.AddListener(on => set(on));
        }

        Show();
    }

    protected override void Update(float deltaTime) => Show();

    /// <summary>Sets the master volume from the stored sound switch, as every menu does when it opens.</summary>
    public static void ApplyStoredVolume(App app) => SoundOptions.ApplyVolume(app);

    private void Show()
    {
        foreach (var (toggle, shown, _) in Switches())
        {
            var on = shown();
            if (toggle.IsOn != on)
                toggle.SetIsOnWithoutNotify(on);
        }
    }

    private (Toggle Toggle, Func<bool> Shown, Action<bool> Set)[] Switches() =>
    [
        (Sounds, () => SoundOptions.AllSound(App), on => SoundOptions.SetAllSound(App, on)),
        (Vibrations, () => SoundOptions.TurnVibration(App), on => SoundOptions.SetTurnVibration(App, on)),
        Stored(FriendsRequests, DeviceOptions.FriendsRequests),
        Stored(PrivateRoomRequests, DeviceOptions.PrivateRoomRequests),
    ];

    private (Toggle, Func<bool>, Action<bool>) Stored(Toggle toggle, DeviceOption<int> option) =>
        (toggle, () => App.Preferences.Get(option) == 0, on =>
        {
            App.Preferences.Set(option, on ? 0 : 1);
            App.Preferences.Save();
        });
}
