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
    public Node? window;
    public Image? avatar;
    public Text? playername;
    public Text? TotalEarningsValue;
    public Text? CurrentMoneyValue;
    public Text? GamesWonValue;
    public Text? WinRateValue;
    public Text? TwoPlayerWinsValue;
    public Text? FourPlayerWinsValue;
    public Node? FourPlayerWinsText;
    public Text? GamesPlayedValue;
    public Texture? defaultAvatar;
    public Node? addFriendButton;
    public Node? editProfileButton;

    /// <summary>The index the window was last opened with (0 = the local player).</summary>
    public int ShownIndex { get; private set; }

    protected override void Awake()
    {
        defaultAvatar = avatar?.Texture;
        if (!BuildSettings.isFourPlayerModeEnabled)
        {
            FourPlayerWinsValue?.Node.SetActive(false);
            FourPlayerWinsText?.SetActive(false);
        }
    }

    /// <summary>Bound to the own avatar: index 0 is the local player.</summary>
    public void ShowPlayerInfo(int index)
    {
        ShownIndex = index;
        window?.SetActive(true);
        if (index == 0)
        {
            FillData(PlayerProfile.Current.Avatar, PlayerProfile.Current.Name ?? "", PlayerProfile.Current.Data);
            addFriendButton?.SetActive(false);
            editProfileButton?.SetActive(true);
            return;
        }

        addFriendButton?.SetActive(true);
        editProfileButton?.SetActive(false);
        App.Log.Info("Player info " + index);
        if (MatchModel.Current.Seats is { } seats && index < seats.Count)
            FillData(seats[index].avatar, seats[index].name, seats[index].data);
    }

    /// <summary>Opens the window for another seat.</summary>
    public void ShowPlayerInfo(Texture? avatarPicture, string name, ProfileRecord? data)
    {
        editProfileButton?.SetActive(false);
        addFriendButton?.SetActive(true);
        window?.SetActive(true);
        FillData(avatarPicture, name, data);
    }

    /// <summary>Fills the window; without statistics only the avatar and the name change.</summary>
    public void FillData(Texture? avatarPicture, string name, ProfileRecord? data)
    {
        if (avatar != null)
            avatar.Texture = avatarPicture ?? defaultAvatar;
        if (playername != null)
            playername.Content = name;
        if (data == null)
            return;
        var played = data.GetPlayedGamesCount();
        var wins = data.GetTwoPlayerWins() + data.GetFourPlayerWins();
        Set(TotalEarningsValue, CoinAmount.Format(data.GetTotalEarnings()));
        Set(GamesPlayedValue, Math.Max(0, played).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(CurrentMoneyValue, CoinAmount.Format(data.GetCoins()));
        Set(GamesWonValue, wins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(WinRateValue, PlayerStats.WinRate(wins, played));
        Set(TwoPlayerWinsValue, data.GetTwoPlayerWins().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Set(FourPlayerWinsValue, data.GetFourPlayerWins().ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Close() => window?.SetActive(false);

    private static void Set(Text? text, string value)
    {
        if (text != null)
            text.Content = value;
    }
}
