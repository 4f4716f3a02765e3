/*
 * Fills and shows the window with one seat's picture, name and statistics. Both ShowPlayerInfo
 * overloads activate the window, choose between the friend and profile buttons, and pass what they
 * found to FillData, which writes the fields. The index overload looks the person up, in the local
 * profile for 0 and in the match's seats otherwise, while the other is handed the values. Awake
 * has to run before FillData replaces the picture, because it keeps the starting texture as the
 * fallback.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Rules;

namespace Korvella.Game.Match;

/// <summary>The player-info window: a seat's avatar, name and statistics, with the friend or profile button.</summary>
public sealed class PlayerInfoController : Component
{
    /// <summary>
    /// Taken from the Avatar image in Awake; FillData shows it for a seat that has no picture of
    /// its own.
    /// </summary>
    private Texture? _defaultAvatar;

    public Node? Window { get; init; }
    public Image? Avatar { get; init; }
    public Text? PlayerName { get; init; }
    public Text? TotalEarningsValue { get; init; }
    public Text? CurrentMoneyValue { get; init; }
    public Text? GamesWonValue { get; init; }
    public Text? WinRateValue { get; init; }
    public Text? TwoPlayerWinsValue { get; init; }
    public Text? FourPlayerWinsValue { get; init; }
    public Node? FourPlayerWinsText { get; init; }
    public Text? GamesPlayedValue { get; init; }
    public Node? AddFriendButton { get; init; }
    public Node? EditProfileButton { get; init; }

    /// <summary>The index the window was last opened with (0 = the local player).</summary>
    public int ShownIndex { get; private set; }

    protected override void Awake()
    {
        _defaultAvatar = Avatar?.Texture;
        // Only the display is switched off: FillData still writes the four-player value and counts
        // those wins in the total.
        if (!BuildSettings.IsFourPlayerModeEnabled)
        {
            FourPlayerWinsValue?.Node.SetActive(false);
            FourPlayerWinsText?.SetActive(false);
        }
    }

    /// <summary>Bound to the own avatar: index 0 is the local player.</summary>
    public void ShowPlayerInfo(int index)
    {
        ShownIndex = index;
        Window?.SetActive(true);
        if (index == 0)
        {
            FillData(PlayerProfile.Current.Avatar, PlayerProfile.Current.Name ?? "", PlayerProfile.Current.Data);
            AddFriendButton?.SetActive(false);
            EditProfileButton?.SetActive(true);
            return;
        }

        AddFriendButton?.SetActive(true);
        EditProfileButton?.SetActive(false);
        App.Log.Info("Player info " + index);
        // With no seats, or an index past the last one, FillData is skipped and the window opens
        // with the content it already had.
        if (MatchModel.Current.Seats is { } seats && index < seats.Count)
            FillData(seats[index].Avatar, seats[index].Name, seats[index].Data);
    }

    /// <summary>Opens the window for another seat.</summary>
    public void ShowPlayerInfo(Texture? avatarPicture, string name, ProfileRecord? data)
    {
        // ShownIndex is not set on this route, so it keeps the value from the last call by index.
        EditProfileButton?.SetActive(false);
        AddFriendButton?.SetActive(true);
        Window?.SetActive(true);
        FillData(avatarPicture, name, data);
    }

    /// <summary>Fills the window; without statistics only the avatar and the name change.</summary>
    public void FillData(Texture? avatarPicture, string name, ProfileRecord? data)
    {
        if (Avatar != null)
            Avatar.Texture = avatarPicture ?? _defaultAvatar;
        if (PlayerName != null)
            PlayerName.Content = name;
        // A player's seat has null data until its backend request succeeds.
        if (data == null)
            return;
        var played = data.GetPlayedGamesCount();
        // Total wins are the sum of both modes: 30 two-player and 12 four-player wins show as 42.
        var wins = data.GetTwoPlayerWins() + data.GetFourPlayerWins();
        Set(TotalEarningsValue, CoinAmount.Format(data.GetTotalEarnings()));
        // A negative count is displayed as 0, while the win rate below receives the unclamped
        // number.
        Set(GamesPlayedValue, Math.Max(0, played).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(CurrentMoneyValue, CoinAmount.Format(data.GetCoins()));
        Set(GamesWonValue, wins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(WinRateValue, PlayerStats.WinRate(wins, played));
        Set(TwoPlayerWinsValue, data.GetTwoPlayerWins().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(FourPlayerWinsValue, data.GetFourPlayerWins().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Close() => Window?.SetActive(false);

    private static void Set(Text? text, string value)
    {
        if (text != null)
            text.Content = value;
    }
}
