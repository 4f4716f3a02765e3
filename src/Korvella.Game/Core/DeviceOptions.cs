using Korvella.Engine.Storage;

namespace Korvella.Game.Core;

/// <summary>
/// Every option the device keeps in its preferences store, each with its key and its default, and
/// the typed reads and writes that every screen goes through instead of typing a key again. The key
/// texts are the ones players' preference files already hold. A switch is an integer where the
/// default 0 means on and 1 means off.
/// </summary>
public static class DeviceOptions
{
    // ---- the sound, music and vibration buttons ----

    /// <summary>Sound effects switch of the sound button.</summary>
    public static readonly DeviceOption<int> Mute = new("Mute", 0);

    /// <summary>Music switch of the music button.</summary>
    public static readonly DeviceOption<int> Silent = new("Silent", 0);

    /// <summary>Vibration switch of the vibration button.</summary>
    public static readonly DeviceOption<int> Vibrate = new("Vibrate", 0);

    // ---- the settings window's switches ----

    /// <summary>All sound: off sets the master volume to 0.</summary>
    public static readonly DeviceOption<int> Sounds = new("EnableSounds", 0);

    /// <summary>Vibration when the own turn begins.</summary>
    public static readonly DeviceOption<int> Vibrations = new("EnableVibrations", 0);

    /// <summary>Kept and shown by the settings window; nothing else depends on it.</summary>
    public static readonly DeviceOption<int> Notifications = new("EnableNotifications", 0);

    /// <summary>Friend requests from other players during a match; off ignores them.</summary>
    public static readonly DeviceOption<int> FriendsRequests = new("EnableFriendsRequestes", 0);

    /// <summary>Private-room invitations; off shows none.</summary>
    public static readonly DeviceOption<int> PrivateRoomRequests = new("EnablePrivateRoomRequestes", 0);

    // ---- account, menu and ads ----

    /// <summary>How the player logs in: "Guest", "EmailAccount" or "Facebook"; empty before the first login.</summary>
    public static readonly DeviceOption<string> LoggedType = new("LoggedType", "");

    /// <summary>The guest account's custom id, made on the first guest login of this device.</summary>
    public static readonly DeviceOption<string> UniqueIdentifier = new("unique_identifier", "");

    /// <summary>The name a guest chose for the account.</summary>
    public static readonly DeviceOption<string> GuestPlayerName = new("GuestPlayerName", "");

    /// <summary>The privacy notice: 2 once it was accepted.</summary>
    public static readonly DeviceOption<int> Private = new("Private", 1);

    /// <summary>Online matches left on this device, counted from 1; it spaces out the rating prompt.</summary>
    public static readonly DeviceOption<int> GamesPlayed = new("GamesPlayed", 1);

    /// <summary>1 once the player went to rate the game.</summary>
    public static readonly DeviceOption<int> GameRated = new("GameRated", 0);

    /// <summary>Non-zero when ad removal was bought: no interstitial is asked for.</summary>
    public static readonly DeviceOption<int> RemovedAds = new("UserRemovedAds", 0);

    // ---- where the game plays online ----

    /// <summary>
    /// The Korvella server the desktop app plays on when no <c>--server</c> is given; empty means the
    /// server the app hosts itself. It belongs to the device, not the account, so a log-out keeps it.
    /// </summary>
    public static readonly DeviceOption<string> ServerAddress = new("ServerAddress", "");

    /// <summary>
    /// The phrase that, typed as a new name, adds a million coins instead (for trying the game out);
    /// empty switches it off.
    /// </summary>
    public static readonly DeviceOption<string> AddCoinsPhrase = new("AddCoinsPhrase", "korvella-coins");

    public static int Get(this Preferences store, DeviceOption<int> option) => store.GetInt(option.Key, option.Default);

    public static string Get(this Preferences store, DeviceOption<string> option) =>
        store.GetString(option.Key, option.Default);

    public static void Set(this Preferences store, DeviceOption<int> option, int value) =>
        store.SetInt(option.Key, value);

    public static void Set(this Preferences store, DeviceOption<string> option, string value) =>
        store.SetString(option.Key, value);

    /// <summary>Turns a switch over (any value but 0 becomes 0, 0 becomes 1) and returns the new value.</summary>
    public static int Flip(this Preferences store, DeviceOption<int> toggle)
    {
        var value = store.Get(toggle) != 0 ? 0 : 1;
        store.Set(toggle, value);
        return value;
    }
}
