using Korvella.Engine;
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
    public static GameManager Instance => Of(App.RequireCurrent);

    /// <summary>The record of <paramref name="app"/>, made on first use.</summary>
    public static GameManager Of(App app) => app.Single<GameManager>();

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

    public InitMenuScript? initMenuScript;
    public Korvella.Engine.Scene.Node? tablesCanvas;
    public Korvella.Engine.Scene.Node? MatchPlayersCanvas;
    public Korvella.Engine.Components.Image? myAvatarGameObject;
    public Korvella.Engine.Components.Text? myNameGameObject;
    public Korvella.Engine.Components.Text? coinsTextMenu;
    public Korvella.Engine.Components.Text? coinsTextShop;

    /// <summary>The interstitial mediation, for the placements that ask for an ad.</summary>
    public AdsController? adsController;
}
