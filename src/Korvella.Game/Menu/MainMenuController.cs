using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Ads;
using Korvella.Game.Analytics;
using Korvella.Game.Core;
using Korvella.Game.Lobby;
using Korvella.Game.Local;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Social;
using Korvella.Game.Table;
using Korvella.Game.Ui;
using Korvella.Rules;

namespace Korvella.Game.Menu;

/// <summary>
/// The main menu's controller: the player's header, the pages of the menu (home, table page, game
/// type chooser, configuration screen) and every way into a game, plus the name, rate and reward
/// dialogs and the slots of the windows other parts of the game hang on the menu.
/// </summary>
public sealed partial class MainMenuController : Component
{
    // ---- the header ----
    public Text? playerName;
    public Image? playerAvatar;
    public Text? coinsText;
    public Text? coinsTextShop;
    public Node? SocialLinkButton;
    public Text? SocialLinkReward;
    public Text? videoRewardText;
    public Text? rewardDialogText;
    public Node? rateWindow;
    public Node? FourPlayerMenuButton;
    public Node? coinsTab;

    // ---- pages ----
    public Node? menuCanvas;
    public Node? tablesCanvas;
    public Node? gameTitle;
    public Node? TheMillButton;
    public Text? tablesTitle;
    public Node? beforeGameConfigurepopup;
    public Node? GameConfigurationScreen;
    public Node? logo;
    public Node? backBtn1;
    public Node? startBtn;
    public Node? roompopup;
    public Node? EnterRoom;
    public Text? TitleText;
    public Text? BtnNameChangeText;

    // ---- dialogs ----
    public Node? changeDialog;
    public InputField? inputNewName;
    public Node? tooShortText;
    public Node? dialog;

    // ---- handed to the session's screens ----
    public Node? fbFriendsMenu;
    public Node? matchPlayer;
    public Node? backButtonMatchPlayers;
    public Node? MatchPlayersCanvas;

    /// <summary>The game type last chosen: 0 two players, 1 four players, 2 private room.</summary>
    public int poup2k4;

    private IAccounts? _accounts;

    protected override void Start()
    {
        AnalyticsContainer.Of(App).EnteredMenuScene(0);
        // Once the ads' files are read in the background: making the ads would hold up this frame, which may
        // be the app's first, and the screen shows none of them yet.
        AdServices.Of(App).WhenReady(ads => ads.loadAd(AdLocation.GameStart));
        App.Audio.MasterVolume = App.Preferences.Get(DeviceOptions.Sounds) != 0 ? 0 : 1;
        if (SocialLinkReward != null)
            SocialLinkReward.Content = "+ " + BuildSettings.CoinsForSocialLink;
        if (videoRewardText != null)
            videoRewardText.Content = "+" + BuildSettings.rewardForVideoAd;
        if (!BuildSettings.isFourPlayerModeEnabled)
            FourPlayerMenuButton?.SetActive(false);

        Publish();
        if (playerName != null)
            playerName.Content = PlayerProfile.Current.Name ?? "";
        App.Log.Info("Player name is this " + PlayerProfile.Current.Name);
        // Linked already, or nothing to link with: the link button has nothing to offer.
        SocialLinkButton?.SetActive(App.Preferences.Get(DeviceOptions.LoggedType) != AccountService.SocialKind
                                      && linkAccount != null);
        if (PlayerProfile.Current.Avatar != null && playerAvatar != null)
            playerAvatar.Texture = PlayerProfile.Current.Avatar;
        if (BuildSettings.hideCoinsTabInShop)
            coinsTab?.SetActive(false);
        if (rewardDialogText != null)
            rewardDialogText.Content = "1 Video = " + BuildSettings.rewardForVideoAd + " Coins";

        var played = App.Preferences.Get(DeviceOptions.GamesPlayed);
        if ((played & 7) == 0 && App.Preferences.Get(DeviceOptions.GameRated) == 0)
        {
            rateWindow?.SetActive(true);
            App.Preferences.Set(DeviceOptions.GamesPlayed, played + 1);
            App.Preferences.Save();
        }

        RefreshHeader();
    }

    protected override void Update(float deltaTime) => RefreshHeader();

    /// <summary>
    /// The menu registers itself and its friends list with the app, and hides the link button once the
    /// session links the social account.
    /// </summary>
    private void Publish()
    {
        App.SetSingle(this);
        if (fbFriendsMenu?.GetComponent<FriendsList>() is { } friends)
            friends.Register();
        _accounts = IAccounts.Of(App);
        if (_accounts != null)
            _accounts.Linked += HideLinkButton;
    }

    private void HideLinkButton() => SocialLinkButton?.SetActive(false);

    protected override void OnDestroy()
    {
        App.ClearSingle(this);
        if (_accounts != null)
            _accounts.Linked -= HideLinkButton;
    }

    /// <summary>
    /// Name and picture as the profile has them now (after a new name); the coins are their labels' own
    /// <see cref="CoinCounter"/>'s to write.
    /// </summary>
    private void RefreshHeader()
    {
        var profile = PlayerProfile.Current;
        if (playerName != null && profile.Name != null && playerName.Content != profile.Name)
            playerName.Content = profile.Name;
        if (playerAvatar != null && profile.Avatar != null && !ReferenceEquals(playerAvatar.Texture, profile.Avatar))
            playerAvatar.Texture = profile.Avatar;
        if (videoButton != null)
            videoButton.SetActive(AdServices.Of(App).VideoAds != null);
    }

    // ---- game type and configuration ----

    public void GamePlayerBtnselect(int playerHowMany)
    {
        poup2k4 = playerHowMany;
        // The configuration screen reads the type as it is shown, so the type is chosen first.
        SetType(playerHowMany);
        GameConfigurationScreen?.SetActive(true);
        beforeGameConfigurepopup?.SetActive(false);
        ShowGameConfiguration(playerHowMany);
        App.Log.Info("====call-showGameConf======" + playerHowMany);
    }

    public void ShowGameConfiguration(int index)
    {
        switch (index)
        {
            case 2:
                TableChoice.Current.Type = MyGameType.Private;
                logo?.SetActive(false);
                backBtn1?.SetActive(true);
                startBtn?.SetActive(true);
                roompopup?.SetActive(true);
                break;
            case 0 or 1:
                TableChoice.Current.Type = index == 0 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
                if (TitleText != null)
                    TitleText.Content = index == 0 ? "Two Players" : "Four Players";
                logo?.SetActive(true);
                backBtn1?.SetActive(true);
                startBtn?.SetActive(false);
                roompopup?.SetActive(false);
                EnterRoom?.SetActive(false);
                if (BtnNameChangeText != null)
                    BtnNameChangeText.Content = "Play";
                break;
        }

        GameConfigurationScreen?.SetActive(true);
        beforeGameConfigurepopup?.SetActive(false);
        GameConfigurationScreen?.GetComponent<TableSetupController>()?.UpdateBid(true);
        App.Log.Info("====call-showGameConf=--after=====" + index);
    }

    public void privateRoomOpen()
    {
        poup2k4 = 2;
        TableChoice.Current.Type = MyGameType.Private;
        logo?.SetActive(false);
        backBtn1?.SetActive(true);
        startBtn?.SetActive(true);
        roompopup?.SetActive(true);
        GameConfigurationScreen?.SetActive(true);
        beforeGameConfigurepopup?.SetActive(false);
    }

    public void closePrivate()
    {
        logo?.SetActive(true);
        backBtn1?.SetActive(true);
        startBtn?.SetActive(false);
        roompopup?.SetActive(false);
        EnterRoom?.SetActive(false);
    }

    public void beforeShowGameConfirescreen() => beforeGameConfigurepopup?.SetActive(true);

    public void closePopup24() => WindowTransition.Hide(beforeGameConfigurepopup);

    /// <summary>The join-by-code dialog of the private room page.</summary>
    public void OpenEnterRoom()
    {
        EnterRoom?.SetActive(true);
        EnterRoom?.BringToFront();
    }

    // ---- the table page ----

    public void showSelectTableScene(bool challengeFriend)
    {
        if (!challengeFriend)
            TableChoice.Current.ForFriend = false;
        TheMillButton?.SetActive(!TableSession.Current.Offline);
        if (tablesTitle != null)
            tablesTitle.Content = TableSession.Current.Offline ? "Play vs Computer" : "Online Tables";
        menuCanvas?.SetActive(false);
        gameTitle?.SetActive(false);
        tablesCanvas?.SetActive(true);
    }

    public void backToMenuFromTableSelect()
    {
        TableSession.Current.Offline = false;
        tablesCanvas?.SetActive(false);
        menuCanvas?.SetActive(true);
        gameTitle?.SetActive(true);
    }

    public void playOffline()
    {
        TableSession.Current.Offline = true;
        TableSession.Current.RoomOwner = true;
        showSelectTableScene(false);
    }

    /// <summary>Public matchmaking at the table and fee already chosen (no coin check).</summary>
    public void startQuickGame() => RandomTable.Start(App);

    public void startQuickGameTableNumer(int tableNumer, int fee)
    {
        TableChoice.Current.Fee = fee;
        TableChoice.Current.Seats = tableNumer;
        RandomTable.Start(App);
    }

    public void setTableNumber()
    {
        if (App.Find("TextTableNumber")?.GetComponent<Text>() is { } text
            && int.TryParse(text.Content, System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var number))
            TableChoice.Current.Seats = number;
    }

    /// <summary>The local game on this device (two to four people, no account).</summary>
    public void OpenLocalGame() => App.Screens.Load(LocalScreens.Menu);

    private static void SetType(int index)
    {
        TableChoice.Current.Type = index switch
        {
            0 => MyGameType.TwoPlayer,
            1 => MyGameType.FourPlayer,
            2 => MyGameType.Private,
            _ => TableChoice.Current.Type,
        };
    }
}
