using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Account;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Platform.Rooms;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

public sealed partial class TableController
{
    /// <summary>The longest chat phrase shown or logged; the catalogue's phrases are far shorter.</summary>
    public const int ChatPhraseLimit = 120;

    /// <summary>The longest player name shown from a peer's message.</summary>
    public const int NameLimit = 40;

    public string CurrentPlayerID = "";
    public Node? PlayerInfoWindow;
    public Node? addedFriendWindow;
    public Node? invitiationDialog;
    public Text? invitationText;
    public Node? ChatWindow;
    public Node? ChatButton;

    /// <summary>Draws an emoji into a bubble's image node when no emoji pictures are loaded.</summary>
    public Action<Node, int>? drawEmoji;

    /// <summary>Another seat's avatar was tapped: open its statistics.</summary>
    public void ButtonClick(string id)
    {
        if (playerObjects.Count == 0)
            return;
        var seat = playerObjects.FirstOrDefault(s => s.id == id) ?? playerObjects[0];
        CurrentPlayerID = id;
        if (PanelOf(seat) is not { Active: true })
            return;
        PlayerInfoWindow?.GetComponent<PlayerInfoController>()?.ShowPlayerInfo(seat.avatar, seat.name, seat.data);
    }

    /// <summary>Shares the game's store page through the social network, for its reward (social logins only).</summary>
    public void ShareOnSocialNetwork() => SocialLogin.Of(App)?.ShareLink();

    public void AddFriendButtonClick()
    {
        var log = App.Log;
        if (MatchState.IsBotId(CurrentPlayerID))
        {
            log.Info("Add Friend - It's bot!");
            addedFriendWindow?.SetActive(true);
            return;
        }

        var backend = ActiveSession.Current.Manager?.Backend;
        if (backend == null)
        {
            addedFriendWindow?.SetActive(true);
            return;
        }

        var target = CurrentPlayerID;
        backend.AddFriendAsync(target).Deliver(App, () =>
        {
            SendEvent((byte)SessionEventCode.AddFriend,
                MatchPayloads.AddFriend(myId, PlayerProfile.Current.Name ?? "", target));
            addedFriendWindow?.SetActive(true);
            log.Info("Added friend successfully");
        }, error =>
        {
            addedFriendWindow?.SetActive(true);
            log.Warn("Error adding friend: " + error.Code);
        });
    }

    public void ShowHideChatWindow()
    {
        if (ChatWindow == null)
            return;
        var open = !ChatWindow.ActiveSelf;
        ChatWindow.SetActive(open);
        if (ChatButton?.GetComponentsInChildren<Text>().FirstOrDefault() is { } caption)
            caption.Content = open ? "X" : "CHAT";
    }

    private void ReceiveChat(RoomEvent e, string text)
    {
        if (!MatchPayloads.TryReadMessage(text, out var phrase, out var id) || id != e.SenderNickname)
            return;
        if (playerObjects.FirstOrDefault(s => s.id == id) is not { } seat)
            return;
        // A peer's text is made printable and cut before it is logged or drawn.
        phrase = PrintableText.Clean(phrase, ChatPhraseLimit);
        App.Log.Info("Received message " + phrase + " from " + id);
        ShowChatBubble(seat, phrase);
    }

    /// <summary>Shows a chat phrase in a seat's bubble (the local player's own, or one received).</summary>
    public static void ShowChatBubble(PlayerObject seat, string phrase)
    {
        if (seat.ChatBubbleText?.GetComponent<Text>() is { } bubbleText)
            bubbleText.Content = phrase;
        seat.ChatBubbleText?.SetActive(true);
        seat.ChatbubbleImage?.SetActive(false);
        PlayBubble(seat);
    }

    private void ReceiveEmoji(RoomEvent e, string text)
    {
        if (!MatchPayloads.TryReadEmoji(text, out var emoji, out var id) || id != e.SenderNickname)
            return;
        var seat = playerObjects.FirstOrDefault(s => s.id == id);
        if (seat == null)
            return;
        seat.ChatBubbleText?.SetActive(false);
        if (seat.ChatbubbleImage is { } image)
        {
            image.SetActive(true);
            if (emojiSprites.Count > 0 && image.GetComponent<Image>() is { } picture)
                picture.Texture = emojiSprites[Math.Min(emoji, emojiSprites.Count - 1)];
            else
                drawEmoji?.Invoke(image, emoji);
        }

        PlayBubble(seat);
    }

    private void ReceiveAddFriend(RoomEvent e, string text)
    {
        if (!MatchPayloads.TryReadAddFriend(text, out var senderId, out var senderName, out var target)
            || senderId != e.SenderNickname)
            return;
        if (App.Preferences.Get(DeviceOptions.FriendsRequests) != 0)
        {
            App.Log.Info("Invitations OFF");
            return;
        }

        if (target != myId)
            return;
        friendRequestSender = senderId;
        if (invitationText != null)
            invitationText.Content = PrintableText.Clean(senderName, NameLimit) + " want to add you to Friends";
        invitiationDialog?.SetActive(true);
    }

    /// <summary>The account id of the player whose friend request the dialog shows.</summary>
    public string friendRequestSender = "";

    /// <summary>The friend-request dialog's accept: the sender becomes a friend, and the window says so.</summary>
    public void AcceptFriendRequest()
    {
        invitiationDialog?.SetActive(false);
        var backend = ActiveSession.Current.Manager?.Backend;
        if (backend == null || friendRequestSender.Length == 0)
            return;
        var log = App.Log;
        backend.AddFriendAsync(friendRequestSender).Deliver(App, () => addedFriendWindow?.SetActive(true), error =>
        {
            addedFriendWindow?.SetActive(true);
            log.Warn("Error adding friend: " + error.Code);
        });
    }

    private static void PlayBubble(PlayerObject seat)
    {
        if (seat.ChatBubble is not { } bubble)
            return;
        bubble.SetActive(true);
        bubble.GetComponent<Animator>()?.Play("MessageBubbleAnimation");
    }
}
