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

    private string _shownPlayerId = "";

    public const string RequestSentText = "Your friend request has been sent.";
    public const string RequestFailedText = "The friend request did not go through. Try again later.";
    public const string AcceptFailedText = "The friend request could not be accepted. Try again later.";

    /// <summary>What the friends window says once this player accepted <paramref name="name"/>'s request.</summary>
    public static string AcceptedText(string name) => "You and " + name + " are now friends.";

    /// <summary>The account id of the player whose friend request the dialog shows.</summary>
    private string _friendRequestSender = "";

    /// <summary>The name of that player, as the dialog shows it.</summary>
    private string _friendRequestName = "";

    public PlayerInfoController? InfoWindow => _parts?.InfoWindow;

    /// <summary>The window that says a friend request went out, was accepted, or did not go through.</summary>
    public Node? AddedFriendWindow => _parts?.AddedFriendWindow;

    /// <summary>The dialog that shows another player's friend request.</summary>
    public Node? InvitationDialog => _parts?.InvitationDialog;

    /// <summary>Another seat's avatar was tapped: open its statistics.</summary>
    public void ButtonClick(string id)
    {
        if (_seats.Count == 0)
            return;
        var seat = _seats.FirstOrDefault(s => s.Id == id) ?? _seats[0];
        _shownPlayerId = id;
        if (PanelOf(seat) is not { Active: true })
            return;
        InfoWindow?.ShowPlayerInfo(seat.Avatar, seat.Name, seat.Data);
    }

    /// <summary>Shares the game's store page through the social network, for its reward (social logins only).</summary>
    public void ShareOnSocialNetwork() => SocialLogin.Of(App)?.ShareLink();

    public void AddFriendButtonClick()
    {
        var log = App.Log;
        if (MatchState.IsBotId(_shownPlayerId))
        {
            log.Info("Add Friend - It's bot!");
            ShowFriendsWindow(RequestSentText);
            return;
        }

        var backend = ActiveSession.Current.Manager?.Backend;
        if (backend == null)
        {
            ShowFriendsWindow(RequestFailedText);
            return;
        }

        var target = _shownPlayerId;
        backend.AddFriendAsync(target).Deliver(App, () =>
        {
            SendEvent((byte)SessionEventCode.AddFriend,
                MatchPayloads.AddFriend(MyId, PlayerProfile.Current.Name ?? "", target));
            ShowFriendsWindow(RequestSentText);
            log.Info("Added friend successfully");
        }, error =>
        {
            ShowFriendsWindow(RequestFailedText);
            log.Warn("Error adding friend: " + error.Code);
        });
    }

    /// <summary>Shows the friends window with <paramref name="message"/>.</summary>
    private void ShowFriendsWindow(string message)
    {
        if (_parts == null)
            return;
        _parts.AddedFriendText.Content = message;
        _parts.AddedFriendWindow.SetActive(true);
    }

    public void ShowHideChatWindow()
    {
        if (_parts == null)
            return;
        var open = !_parts.ChatWindow.ActiveSelf;
        _parts.ChatWindow.SetActive(open);
        if (_parts.ChatButton.GetComponentsInChildren<Text>().FirstOrDefault() is { } caption)
            caption.Content = open ? "X" : "CHAT";
    }

    private void ReceiveChat(RoomEvent e, string text)
    {
        if (!MatchPayloads.TryReadMessage(text, out var phrase, out var id) || id != e.SenderNickname)
            return;
        if (_seats.FirstOrDefault(s => s.Id == id) is not { } seat)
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
        var seat = _seats.FirstOrDefault(s => s.Id == id);
        if (seat == null)
            return;
        seat.ChatBubbleText?.SetActive(false);
        if (seat.ChatbubbleImage is { } image)
        {
            image.SetActive(true);
            _parts?.DrawEmoji(image, emoji);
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

        if (target != MyId)
            return;
        _friendRequestSender = senderId;
        _friendRequestName = PrintableText.Clean(senderName, NameLimit);
        if (_parts != null)
            _parts.InvitationText.Content = _friendRequestName + " want to add you to Friends";
        _parts?.InvitationDialog.SetActive(true);
    }

    /// <summary>The friend-request dialog's accept: the sender becomes a friend, and the window says so.</summary>
    public void AcceptFriendRequest()
    {
        _parts?.InvitationDialog.SetActive(false);
        var backend = ActiveSession.Current.Manager?.Backend;
        if (backend == null || _friendRequestSender.Length == 0)
            return;
        var log = App.Log;
        var name = _friendRequestName;
        backend.AddFriendAsync(_friendRequestSender).Deliver(App, () => ShowFriendsWindow(AcceptedText(name)), error =>
        {
            ShowFriendsWindow(AcceptFailedText);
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
