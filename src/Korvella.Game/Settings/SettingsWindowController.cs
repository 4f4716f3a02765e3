using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Audio;
using Korvella.Game.Core;
using Korvella.Game.Profile;

namespace Korvella.Game.Settings;

/// <summary>
/// The online settings window's switches: four kept in the preferences (a stored 1 means off), all sound,
/// vibration on the own turn, friend requests during a match, private-room invitations; and whether friends
/// may watch the player's tables, kept in the profile record (<see cref="ProfileRecord.AllowWatchKey"/>, "1" or
/// "0", which the room server reads). Each shows
/// what its option comes to every frame (<see cref="SoundOptions"/>: the turn's vibration shows off while the
/// vibration button is off), so a switch pressed elsewhere is shown here at once.
/// </summary>
public sealed class SettingsWindowController : Component
{
    public required Toggle Sounds { get; init; }
    public required Toggle Vibrations { get; init; }
    public required Toggle FriendsRequests { get; init; }
    public required Toggle PrivateRoomRequests { get; init; }

    /// <summary>Friends may watch this player's tables.</summary>
    public Toggle? AllowWatch { get; init; }

    protected override void Start()
    {
        // Read as the others are; nothing depends on it.
        _ = App.Preferences.Get(DeviceOptions.Notifications);

        AllowWatch?.Node.SetActive(IProfileStore.Of(App) != null);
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
        .. AllowWatch is { } allowWatch
            ? [(allowWatch, () => PlayerProfile.Of(App).Data.AllowsWatching(), SetAllowWatch)]
            : Array.Empty<(Toggle, Func<bool>, Action<bool>)>(),
    ];

    /// <summary>Writes the watch switch to the profile record, here at once and to the backend in order.</summary>
    private void SetAllowWatch(bool on)
    {
        if (IProfileStore.Of(App) is not { } store)
            return;
        var value = on ? "1" : "0";
        PlayerProfile.Of(App).Data.SetLocal(ProfileRecord.AllowWatchKey, value);
        store.Backend.UpdateUserDataAsync(new Dictionary<string, string> { [ProfileRecord.AllowWatchKey] = value })
            .Deliver(App, () => App.Log.Info("Watching by friends " + (on ? "allowed" : "turned off")),
                error => App.Log.Warn("Writing the watch switch failed: " + error.Message));
    }

    private (Toggle, Func<bool>, Action<bool>) Stored(Toggle toggle, DeviceOption<int> option) =>
        (toggle, () => App.Preferences.Get(option) == 0, on =>
        {
            App.Preferences.Set(option, on ? 0 : 1);
            App.Preferences.Save();
        });
}
