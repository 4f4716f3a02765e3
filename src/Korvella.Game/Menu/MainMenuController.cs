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
/// dialogs and the buttons that open the windows other parts of the game hang on the menu. Its widgets come
/// from the screen's builder in one <see cref="Bind"/> call.
/// </summary>
public sealed partial class MainMenuController : Component
{
    private MainMenuParts? _parts;
    private IAccounts? _accounts;
    private PlayerProfile? _profile;

    /// <summary>The game type last chosen: 0 two players, 1 four players, 2 private room.</summary>
    public int ChosenType { get; private set; }

    /// <summary>The run's not-enough-coins dialog, as the menu was built with it.</summary>
    public Node? NotEnoughCoinsDialog => _parts?.Dialogs.NotEnoughCoins;

    /// <summary>Hands the menu what its builder made; called once, before the menu's first frame.</summary>
    public void Bind(MainMenuParts parts) => _parts = parts;

    protected override void Start()
    {
        AnalyticsContainer.Of(App).EnteredMenuScene(0);
        // Once the ads' files are read in the background: making the ads would hold up this frame, which may
        // be the app's first, and the screen shows none of them yet.
        AdServices.Of(App).WhenReady(ads => ads.LoadAd(AdLocation.GameStart));
        App.Audio.MasterVolume = App.Preferences.Get(DeviceOptions.Sounds) != 0 ? 0 : 1;
        Publish();
        _profile = PlayerProfile.Of(App);
        App.Log.Info("Player name is this " + _profile.Name);
        if (_parts != null)
            ShowStartingState(_parts, _profile);

        var played = App.Preferences.Get(DeviceOptions.GamesPlayed);
        if ((played & 7) == 0 && App.Preferences.Get(DeviceOptions.GameRated) == 0)
        {
            ShowRatePrompt();
            App.Preferences.Set(DeviceOptions.GamesPlayed, played + 1);
            App.Preferences.Save();
        }

        _profile.Changed += ShowProfile;
        ShowProfile();
        ShowVideoButton();
    }

    protected override void Update(float deltaTime) => ShowVideoButton();

    /// <summary>
    /// The rewards on the badges and the player in the header; what this build or account does not offer hides.
    /// </summary>
    private void ShowStartingState(MainMenuParts parts, PlayerProfile profile)
    {
        parts.Home.LinkReward.Content = "+ " + BuildSettings.CoinsForSocialLink;
        parts.Home.VideoReward.Content = "+" + BuildSettings.RewardForVideoAd;
        if (!BuildSettings.IsFourPlayerModeEnabled)
            parts.Home.FourPlayerCard.SetActive(false);
        parts.Header.Name.Content = profile.Name ?? "";
        // Linked already, or nothing to link with: the link button has nothing to offer.
        parts.Home.LinkButton.SetActive(App.Preferences.Get(DeviceOptions.LoggedType) != AccountService.SocialKind
                                        && parts.Windows.LinkAccount != null);
        if (profile.Avatar != null)
            parts.Header.Avatar.Texture = profile.Avatar;
        if (BuildSettings.HideCoinsTabInShop)
            parts.Windows.ShopCoinsTab?.SetActive(false);
        parts.Dialogs.RewardHint.Content = "1 Video = " + BuildSettings.RewardForVideoAd + " Coins";
    }

    /// <summary>
    /// The menu registers itself and its friends list with the app, and hides the link button once the
    /// session links the social account.
    /// </summary>
    private void Publish()
    {
        App.SetSingle(this);
        _parts?.Friends.Register();
        _accounts = IAccounts.Of(App);
        if (_accounts != null)
            _accounts.Linked += HideLinkButton;
    }

    private void HideLinkButton() => _parts?.Home.LinkButton.SetActive(false);

    protected override void OnDestroy()
    {
        App.ClearSingle(this);
        if (_accounts != null)
            _accounts.Linked -= HideLinkButton;
        if (_profile != null)
            _profile.Changed -= ShowProfile;
    }

    /// <summary>
    /// Name and picture as the profile has them now (after a new name), each time it changes; the coins are
    /// their labels' own <see cref="CoinCounter"/>'s to write.
    /// </summary>
    private void ShowProfile()
    {
        if (_parts is not { Header: var header } || _profile == null)
            return;
        if (_profile.Name != null && header.Name.Content != _profile.Name)
            header.Name.Content = _profile.Name;
        if (_profile.Avatar != null && !ReferenceEquals(header.Avatar.Texture, _profile.Avatar))
            header.Avatar.Texture = _profile.Avatar;
    }

    /// <summary>The rewarded-video button shows only while a video ad network is set up.</summary>
    private void ShowVideoButton() => _parts?.Home.VideoButton.SetActive(AdServices.Of(App).VideoAds != null);

    // ---- game type and configuration ----

    public void GamePlayerBtnselect(int playerHowMany)
    {
        ChosenType = playerHowMany;
        // The configuration screen reads the type as it is shown, so the type is chosen first.
        SetType(playerHowMany);
        _parts?.Configuration.Screen.SetActive(true);
        _parts?.Dialogs.Chooser.SetActive(false);
        ShowGameConfiguration(playerHowMany);
        App.Log.Info("====call-showGameConf======" + playerHowMany);
    }

    public void ShowGameConfiguration(int index)
    {
        var config = _parts?.Configuration;
        switch (index)
        {
            case 2:
                TableChoice.Current.Type = MyGameType.Private;
                ShowRoomNote(true);
                break;
            case 0 or 1:
                TableChoice.Current.Type = index == 0 ? MyGameType.TwoPlayer : MyGameType.FourPlayer;
                if (config != null)
                    config.Title.Content = index == 0 ? "Two Players" : "Four Players";
                ShowRoomNote(false);
                _parts?.Dialogs.CodeDialog.SetActive(false);
                if (config != null)
                    config.StartCaption.Content = TableSetupController.PlayCaption;
                break;
        }

        config?.Screen.SetActive(true);
        _parts?.Dialogs.Chooser.SetActive(false);
        config?.Controller.UpdateBid(true);
        App.Log.Info("====call-showGameConf=--after=====" + index);
    }

    public void PrivateRoomOpen()
    {
        ChosenType = 2;
        TableChoice.Current.Type = MyGameType.Private;
        ShowRoomNote(true);
        _parts?.Configuration.Screen.SetActive(true);
        _parts?.Dialogs.Chooser.SetActive(false);
    }

    public void ClosePrivate()
    {
        ShowRoomNote(false);
        _parts?.Dialogs.CodeDialog.SetActive(false);
    }

    /// <summary>
    /// The configuration screen for a private room (the note and the way to a code instead of the table art)
    /// or for a public table; the way back shows either way.
    /// </summary>
    private void ShowRoomNote(bool privateRoom)
    {
        if (_parts?.Configuration is not { } config)
            return;
        config.TableArt.SetActive(!privateRoom);
        config.BackButton.SetActive(true);
        config.CodeQuestion.SetActive(privateRoom);
        config.RoomNote.SetActive(privateRoom);
    }

    public void BeforeShowGameConfirescreen() => _parts?.Dialogs.Chooser.SetActive(true);

    public void ClosePopup24() => WindowTransition.Hide(_parts?.Dialogs.Chooser);

    /// <summary>The join-by-code dialog of the private room page.</summary>
    public void OpenEnterRoom()
    {
        _parts?.Dialogs.CodeDialog.SetActive(true);
        _parts?.Dialogs.CodeDialog.BringToFront();
    }

    // ---- the table page ----

    public void ShowSelectTableScene(bool challengeFriend)
    {
        if (!challengeFriend)
            TableChoice.Current.ForFriend = false;
        if (_parts is not { } parts)
            return;
        parts.Tables.PrivateRoomButton.SetActive(!TableSession.Current.Offline);
        parts.Tables.Title.Content = TableSession.Current.Offline ? "Play vs Computer" : "Online Tables";
        foreach (var stake in parts.Tables.Stakes)
            stake.SetActive(!TableSession.Current.Offline);
        parts.Home.Page.SetActive(false);
        parts.Title.SetActive(false);
        parts.Tables.Page.SetActive(true);
    }

    public void BackToMenuFromTableSelect()
    {
        TableSession.Current.Offline = false;
        _parts?.Tables.Page.SetActive(false);
        _parts?.Home.Page.SetActive(true);
        _parts?.Title.SetActive(true);
    }

    public void PlayOffline()
    {
        TableSession.Current.Offline = true;
        TableSession.Current.RoomOwner = true;
        ShowSelectTableScene(false);
    }

    /// <summary>Public matchmaking at the table and fee already chosen (no coin check).</summary>
    public void StartQuickGame() => RandomTable.Start(App);

    public void StartQuickGameTableNumer(int tableNumer, int fee)
    {
        TableChoice.Current.Fee = fee;
        TableChoice.Current.Seats = tableNumer;
        RandomTable.Start(App);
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
