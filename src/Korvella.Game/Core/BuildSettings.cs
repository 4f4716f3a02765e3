using Korvella.Rules;

namespace Korvella.Game.Core;

/// <summary>
/// The build-time settings table: service identifiers, coin amounts and rewards, texts, entry fees,
/// the chat catalogue and prices, preference keys and timeouts. Nothing writes to it.
/// </summary>
public static class BuildSettings
{
    /// <summary>The game's version: only clients of the same version meet at a table; crash reports name it.</summary>
    public const string GameVersion = "1.4";

    public const string AndroidPackageName = "com.ludo.tessarine";
    public const string ITunesAppID = "11111111111";
    public const string NotificationTitle = "Korvella";
    public const string NotificationMessage = "Get your FREE fortune spin!";
    public const float WaitTimeUntilStartWithBots = 5.0f;

    /// <summary>Tables this device creates draw their rolls on the server (room property "fd").</summary>
    public const bool FairDiceTables = true;

    /// <summary>Backend title identifier: four hexadecimal characters.</summary>
    public const string BackendTitleId = "4B7E";

    /// <summary>Realtime room service application id (8-4-4-4-12 hexadecimal groups).</summary>
    public const string RealtimeAppId = "3f6c2a1e-8b4d-4e7a-9c15-2d0b7e6f4a91";

    public const string ChatAppId = RealtimeAppId;
    public const string MobileAdAndroidUnitId = "ca-app-pub-4917306528814730/6182039475";
    public const string MobileAdIosUnitId = "ca-app-pub-4917306528814730/739104826";
    public const string SocialShareLinkTitle = "I'm playing Korvella!. Available on Android and iOS.";
    public const string SharePrivateLinkMessage = "Join me in Korvella. My PRIVATE ROOM CODE is:";
    public const string SharePrivateLinkMessage2 = "Download Korvella from:";
    public const string ShareScreenShotText = "I finished game in Korvella. Join me and download Korvella:";
    // The coin amounts below are the server's, shown by the game; the server pays them.
    public const int InitCoinsCountGuest = 5000;
    public const int InitCoinsCountSocial = 20000;
    public const int CoinsForSocialLink = 15000;
    public const int RewardForVideoAd = 250;
    public const string SocialInviteMessage = "Come play this great game!";
    public const int RewardCoinsForFriendInvite = 250;
    public const int RewardCoinsForSocialShare = 50;

    /// <summary>
    /// The name dialog's coin phrase: a device option (<see cref="DeviceOptions.AddCoinsPhrase"/>), not a
    /// text built into the game; empty turns it off.
    /// </summary>
    public static string AddCoinsHackString =>
        Korvella.Engine.App.RequireCurrent.Preferences.Get(DeviceOptions.AddCoinsPhrase);

    public static readonly bool HideCoinsTabInShop = false;
    public const string RunOutOfTime = "ran out of time";
    public const string WaitingForOpponent = "Waiting for your opponent";
    public const string YouAreBreaking = "You start, good luck";
    public const string OpponentIsBreaking = "is starting";
    public const string IWantPlayAgain = "I want to play again!";
    public const string CantPlayRightNow = "Can't play right now";
    public const string OfflineModePlayer1Name = "Player 1";
    public const string OfflineModePlayer2Name = "Player 2";
    public const float RoomBackgroundTimeout = 0.2f;
    public const float RoomBackgroundTimeoutLong = 300.0f;

    public static IReadOnlyList<int> BidValues => Korvella.Rules.TableFees.Values;

    public static readonly IReadOnlyList<string> BidValuesStrings = ["500", "2000", "10k", "50k", "250k", "1M", "2M",
        "5M"];

    public static readonly bool IsFourPlayerModeEnabled = true;

    // The preference keys, declared with their defaults in DeviceOptions, under the names this table gives them.
    public static string SoundsKey => DeviceOptions.Sounds.Key;
    public static string VibrationsKey => DeviceOptions.Vibrations.Key;
    public static string NotificationsKey => DeviceOptions.Notifications.Key;
    public static string FriendsRequestesKey => DeviceOptions.FriendsRequests.Key;
    public static string PrivateRoomKey => DeviceOptions.PrivateRoomRequests.Key;
    public static string PrefsPlayerRemovedAds => DeviceOptions.RemovedAds.Key;

    public static readonly IReadOnlyList<string> ChatMessages =
    [
        "Please don't kill", "Play Fast", "I will eat you", "You are good", "Well played", "Today is your day",
        "Hehehe", "Unlucky", "Thanks", "Yeah", "Remove Blockade", "Good Game", "Oops", "Today is my day",
        "All the best", "Hi", "Hello", "Nice move",
    ];

    // The shop's prices are the server's: one catalogue charges and shows them.
    public static IReadOnlyList<long> ChatPrices => ShopCatalogue.ChatPrices;
    public static IReadOnlyList<long> EmojisPrices => ShopCatalogue.EmojiPrices;

    public static readonly IReadOnlyList<string> ChatNames =
        ["Motivate", "Emoticons", "Cheers", "Gags", "Laughing", "Talking"];

    public static readonly IReadOnlyList<IReadOnlyList<string>> ChatMessagesExtended =
    [
        ["Never give up", "You can do it", "I know you have it in you!", "You play like a pro!", "You can win now!",
            "You're great!"],
        [":)", ":(", ":o", ";D", ":P", ":|"],
        ["Keep it going", "Go opponents!", "Fabulastic", "You're awesome", "Best shot ever", "That was amazing"],
        ["OMG", "LOL", "ROFL", "O'RLY?!", "CYA", "YOLO"],
        ["Hahaha!!!", "Ho ho ho!!!", "Mwhahahaa", "Jejeje", "Booooo!", "Muuuuuuuhhh!"],
        ["Yes", "No", "I don't know", "Maybe", "Definitely", "Of course"],
    ];
}
