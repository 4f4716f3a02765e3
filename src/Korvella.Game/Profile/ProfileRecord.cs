using System.Globalization;
using Korvella.Engine;
using Korvella.Game.Content;
using Korvella.Game.Core;
using Korvella.Rules;

namespace Korvella.Game.Profile;

/// <summary>
/// A player's profile: the backend's user-data table (key to text) with typed getters. The local
/// player's copy is <see cref="PlayerProfile.Data"/>; writes change the local copy for keys it
/// knows and go to the backend. Every local change raises <see cref="Changed"/>, which the profile passes on
/// to its views.
/// </summary>
public sealed class ProfileRecord
{
    public const string TitleFirstLoginKey = "TitleFirstLogin";
    public const string TotalEarningsKey = "TotalEarnings";
    public const string GamesPlayedKey = "GamesPlayed";
    public const string TwoPlayerWinsKey = "TwoPlayerWins";
    public const string FourPlayerWinsKey = "FourPlayerWins";
    public const string PlayerName = "PlayerName";
    // The balance and the purchase lists are the server's to write; the game only reads them.
    public const string CoinsKey = "Coins";
    public const string ChatsKey = ShopCatalogue.ChatList;
    public const string EmojiKey = ShopCatalogue.EmojiList;
    public const string AvatarIndexKey = "AvatarIndex";
    public const string FortuneWheelLastFreeKey = "FortuneWheelLastFreeTime";

    private readonly Dictionary<string, string>? _table;

    /// <summary>
    /// The record table as the backend returned it, with the local changes since; null for the empty profile
    /// before login. Changed only through <see cref="SetLocal"/>, <see cref="UpdateLocal"/> and
    /// <see cref="UpdateUserData"/>, so that no change goes unannounced.
    /// </summary>
    public IReadOnlyDictionary<string, string>? Table => _table;

    /// <summary>Raised after a value of the table changed here.</summary>
    public event Action? Changed;

    public ProfileRecord()
    {
    }

    /// <param name="table">The user data.</param>
    /// <param name="myData">The table is the local player's own; the name is taken from it.</param>
    public ProfileRecord(IReadOnlyDictionary<string, string>? table, bool myData)
    {
        _table = table == null ? null : new Dictionary<string, string>(table, StringComparer.Ordinal);
        if (!myData || App.Current is not { } app)
            return;
        PlayerProfile.Current.Avatar = GetAvatarIndex() == SocialAvatar ? PlayerProfile.Current.SocialAvatar
            : int.TryParse(GetAvatarIndex(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
                ? AssetPictures.TryAvatar(app, index) ?? AssetPictures.TryAvatar(app, 0)
                : AssetPictures.TryAvatar(app, 0);
        PlayerProfile.Current.Name = GetPlayerName();
    }

    /// <summary>The "AvatarIndex" value that stands for the social profile picture.</summary>
    public const string SocialAvatar = "fb";

    /// <summary>
    /// The table the game writes for a new account, in order: zero statistics, the built-in avatar 0 (or the
    /// social picture), the first-login mark and the moment the free fortune spin was last taken (now, in
    /// local ticks). The starting coins and the empty purchase lists come from the server.
    /// </summary>
    /// <param name="fb">the account is a social-network one</param>
    /// <param name="localTicks">now, as 100-nanosecond ticks since 1 January of year 1, local time</param>
    public static IReadOnlyList<KeyValuePair<string, string>> InitialUserData(bool fb, long localTicks) =>
    [
        new(TotalEarningsKey, "0"), new(AvatarIndexKey, fb ? SocialAvatar : "0"), new(GamesPlayedKey, "0"), new(TwoPlayerWinsKey, "0"),
        new(FourPlayerWinsKey, "0"), new(TitleFirstLoginKey, "1"), new(FortuneWheelLastFreeKey, Number(localTicks)),
    ];

    public long GetCoins() => _table == null ? 0 : ReadLong(CoinsKey, 0);

    public long GetTotalEarnings() => ReadLong(TotalEarningsKey, 0);

    public int GetTwoPlayerWins() => ReadInt(TwoPlayerWinsKey, 0);

    public int GetFourPlayerWins() => ReadInt(FourPlayerWinsKey, 0);

    public int GetPlayedGamesCount() => _table == null ? -1 : ReadInt(GamesPlayedKey, 0);

    public string GetChats() => _table?.GetValueOrDefault(ChatsKey) ?? "";

    public string GetEmoji() => _table?.GetValueOrDefault(EmojiKey) ?? "error";

    public string GetPlayerName() => _table?.GetValueOrDefault(PlayerName) ?? "Error";

    public string GetAvatarIndex() => _table?.GetValueOrDefault(AvatarIndexKey) ?? "0";

    /// <summary>
    /// Changes the known keys locally, then writes every change to the backend. A failed write is only
    /// logged: values are absolute, so the next write of the key repairs it.
    /// </summary>
    public void UpdateUserData(IReadOnlyDictionary<string, string> changes)
    {
        UpdateLocal(changes);
        var app = App.Current;
        var backend = app == null ? null : ActiveSession.Current.Manager?.Backend;
        if (backend == null)
            return;
        backend.UpdateUserDataAsync(changes).Deliver(app!, () => app!.Log.Info("Data updated successfull "),
            error => app!.Log.Warn("Data updated error " + error.Message));
    }

    /// <summary>Changes the keys the table already holds, here only (the backend is written elsewhere).</summary>
    public void UpdateLocal(IReadOnlyDictionary<string, string> changes)
    {
        if (_table == null)
            return;
        var changed = false;
        foreach (var (key, value) in changes)
        {
            if (_table.TryGetValue(key, out var old) && old != value)
            {
                _table[key] = value;
                changed = true;
            }
        }

        if (changed)
            Changed?.Invoke();
    }

    /// <summary>Writes one value here only, adding the key when the table lacks it; nothing without a table.</summary>
    public void SetLocal(string key, string value)
    {
        if (_table == null || (_table.TryGetValue(key, out var old) && old == value))
            return;
        _table[key] = value;
        Changed?.Invoke();
    }

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private long ReadLong(string key, long fallback)
    {
        if (_table == null || !_table.TryGetValue(key, out var text))
            return fallback;
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }

    private int ReadInt(string key, int fallback)
    {
        if (_table == null || !_table.TryGetValue(key, out var text))
            return fallback;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }
}
