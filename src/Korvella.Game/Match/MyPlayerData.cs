using System.Globalization;
using Korvella.Engine;
using Korvella.Game.Services;

namespace Korvella.Game.Match;

/// <summary>
/// A player's profile: the backend's user-data table (key to text) with typed getters. The local
/// player's copy is <see cref="GameManager.myPlayerData"/>; writes change the local copy for keys it
/// knows and go to the backend.
/// </summary>
public sealed class MyPlayerData
{
    public const string TitleFirstLoginKey = "TitleFirstLogin";
    public const string TotalEarningsKey = "TotalEarnings";
    public const string GamesPlayedKey = "GamesPlayed";
    public const string TwoPlayerWinsKey = "TwoPlayerWins";
    public const string FourPlayerWinsKey = "FourPlayerWins";
    public const string PlayerName = "PlayerName";
    public const string CoinsKey = "Coins";
    public const string ChatsKey = "Chats";
    public const string EmojiKey = "Emoji";
    public const string AvatarIndexKey = "AvatarIndex";
    public const string FortuneWheelLastFreeKey = "FortuneWheelLastFreeTime";

    /// <summary>The record table as the backend returned it; null for the empty profile before login.</summary>
    public Dictionary<string, string>? data;

    public MyPlayerData()
    {
    }

    /// <param name="table">The user data.</param>
    /// <param name="myData">The table is the local player's own; the name is taken from it.</param>
    public MyPlayerData(IReadOnlyDictionary<string, string>? table, bool myData)
    {
        data = table == null ? null : new Dictionary<string, string>(table, StringComparer.Ordinal);
        if (myData && App.Current != null)
            GameManager.Instance.nameMy = GetPlayerName();
    }

    public long GetCoins() => data == null ? 0 : ReadLong(CoinsKey, 0);

    public long GetTotalEarnings() => ReadLong(TotalEarningsKey, 0);

    public int GetTwoPlayerWins() => ReadInt(TwoPlayerWinsKey, 0);

    public int GetFourPlayerWins() => ReadInt(FourPlayerWinsKey, 0);

    public int GetPlayedGamesCount() => data == null ? -1 : ReadInt(GamesPlayedKey, 0);

    public string GetChats() => data?.GetValueOrDefault(ChatsKey) ?? "";

    public string GetEmoji() => data?.GetValueOrDefault(EmojiKey) ?? "error";

    public string GetPlayerName() => data?.GetValueOrDefault(PlayerName) ?? "Error";

    public string GetAvatarIndex() => data?.GetValueOrDefault(AvatarIndexKey) ?? "0";

    /// <summary>
    /// Changes the known keys locally, then writes every change to the backend. A failed write is only
    /// logged: values are absolute, so the next write of the key repairs it.
    /// </summary>
    public void UpdateUserData(IReadOnlyDictionary<string, string> changes)
    {
        if (data != null)
        {
            foreach (var (key, value) in changes)
            {
                if (data.ContainsKey(key))
                    data[key] = value;
            }
        }

        var app = App.Current;
        var backend = app == null ? null : GameManager.Instance.playfabManager?.Backend;
        if (backend == null)
            return;
        backend.UpdateUserDataAsync(changes).Deliver(app!, () => app!.Log.Info("Data updated successfull "),
            error => app!.Log.Warn("Data updated error " + error.Message));
    }

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private long ReadLong(string key, long fallback)
    {
        if (data == null || !data.TryGetValue(key, out var text))
            return fallback;
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }

    private int ReadInt(string key, int fallback)
    {
        if (data == null || !data.TryGetValue(key, out var text))
            return fallback;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }
}
