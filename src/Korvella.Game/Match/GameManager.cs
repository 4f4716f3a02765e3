using Korvella.Engine.Rendering;
using Korvella.Game.Account;
using Korvella.Game.Ads;
using Korvella.Game.Core;
using Korvella.Game.Lobby;
using Korvella.Game.Menu;
using Korvella.Game.Online;
using Korvella.Game.Profile;
using Korvella.Game.Social;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

/// <summary>
/// The shared state record of one app: the match fields, the local profile and the session manager's
/// slot. One per app, made with the app's services, never destroyed.
/// </summary>
public sealed class GameManager
{
    /// <summary>The running app's record, made with the app's services.</summary>
    public static GameManager Instance => GameServices.Current.GameManager;

    // ---- match fields ----
    public int readyPlayersCount = 1;
    public List<int> botDiceValues = [];
    public List<float> botDelays = [];

    /// <summary>The match being played, as every device holds it; null between matches.</summary>
    public MatchState? match;

    /// <summary>A seat must capture before its pawns may enter their home column.</summary>
    public bool needToKillOpponentToEnterHome => match?.HomeLocked ?? mode != MyGameMode.Classic;
    public List<PlayerObject>? playerObjects;

    /// <summary>The seat whose turn it is, as the match has it.</summary>
    public PlayerObject? currentPlayer =>
        match != null && playerObjects is { } seats && match.CurrentSeat < seats.Count ? seats[match.CurrentSeat] : null;
    public int requiredPlayers = 4;
    public int firstPlayerInGame;
    public int myPlayerIndex;
    public float playerTime = 20.0f;
    public bool stopTimer;
    public MyGameMode mode = MyGameMode.Classic;
    public MyGameType type = MyGameType.TwoPlayer;
    public bool isMyTurn;
    public bool diceShot;
    public IMiniGame? miniGame;
    public int payoutCoins = 15000000;
    public List<string> opponentsIDs = ["", "", ""];
    public List<string> opponentsNames = ["", "", ""];
    public List<Texture?> opponentsAvatars = [null, null, null];
    public string? nameMy;
    public Texture? avatarMy;
    public MyPlayerData myPlayerData = new();
    public IMatchSession? playfabManager;
    public bool roomOwner;
    public bool gameSceneStarted;
    public string GameScene = "GameScene";
    public bool offlineMode;

    /// <summary>The server draws the table's rolls (room property "fd"): the die asks instead of drawing.</summary>
    public bool fairDice;

    // ---- session, login and room fields ----
    public int currentPlayersCount;
    public bool opponentDisconnected;
    public bool readyToAnimateCoins;

    /// <summary>The automatic login of the stored login kind ran in this run.</summary>
    public bool logged;

    /// <summary>The current social sign-in links the logged-in account instead of logging in.</summary>
    public bool LinkFbAccount;
    public string? avatarMyUrl;
    public Texture? facebookAvatar;
    public string? facebookIDMy;

    /// <summary>The code of the private room this player created or joins.</summary>
    public string privateRoomID = "";

    /// <summary>The private room is joined by its code (not created by this player).</summary>
    public bool JoinedByID;
    public Texture? avatarOpponent;

    /// <summary>The persistent connection-lost dialog, made with the first screen.</summary>
    public ConnectionLostController? connectionLost;

    /// <summary>The waiting screen while the menu screen lives.</summary>
    public ControlAvatars? controlAvatars;

    /// <summary>The private-room invitation dialog of the current screen.</summary>
    public PhotonChatListener? invitationDialog;

    /// <summary>The friends screen while the menu screen lives.</summary>
    public FacebookFriendsMenu? facebookFriendsMenu;

    /// <summary>The not-enough-coins dialog of the current screen.</summary>
    public Korvella.Engine.Scene.Node? dialog;

    /// <summary>The waiting screen's back button.</summary>
    public Korvella.Engine.Scene.Node? backButtonMatchPlayers;

    public Korvella.Platform.Chat.IChatService? chatClient;

    /// <summary>The account ids whose presence is followed.</summary>
    public List<string> friendsIDForStatus = [];

    /// <summary>One (account id, status code) pair per user ever reported in this run.</summary>
    public List<string[]> friendsStatuses = [];

    /// <summary>The login and social manager of this run, on its persistent node.</summary>
    public FacebookManager? facebookManager;

    /// <summary>The menu's link-the-social-account button, hidden once the account is linked.</summary>
    public Korvella.Engine.Scene.Node? FacebookLinkButton;

    /// <summary>The small menu of a two-seat match and its add-friend button, while the match screen lives.</summary>
    public Korvella.Engine.Scene.Node? smallMenu;
    public Korvella.Engine.Scene.Node? friendButtonMenu;

    /// <summary>The waiting screen's header (the node with its <c>SetMyData</c>) while the menu screen lives.</summary>
    public Korvella.Engine.Scene.Node? matchPlayerObject;

    // ---- the main menu's table choice and the widgets it publishes while it lives ----

    /// <summary>The seats of the table chosen on the table page.</summary>
    public int tableNumber;

    /// <summary>The table page was opened to challenge a friend.</summary>
    public bool inviteFriendActivated;

    public InitMenuScript? initMenuScript;
    public Korvella.Engine.Scene.Node? tablesCanvas;
    public Korvella.Engine.Scene.Node? MatchPlayersCanvas;
    public Korvella.Engine.Components.Image? myAvatarGameObject;
    public Korvella.Engine.Components.Text? myNameGameObject;
    public Korvella.Engine.Components.Text? coinsTextMenu;
    public Korvella.Engine.Components.Text? coinsTextShop;

    /// <summary>The interstitial mediation, for the placements that ask for an ad.</summary>
    public AdsController? adsController;

    /// <summary>Clears the per-match part of the record; the table choice and the profile stay.</summary>
    public void resetAllData()
    {
        readyPlayersCount = 1;
        gameSceneStarted = false;
        opponentsIDs = ["", "", ""];
        opponentsAvatars = [null, null, null];
        opponentsNames = ["", "", ""];
        currentPlayersCount = 0;
        readyToAnimateCoins = false;
        opponentDisconnected = false;
        offlineMode = false;
        fairDice = false;
        stopTimer = false;
        match = null;
    }

    public void resetTurnVariables() => stopTimer = false;
}
