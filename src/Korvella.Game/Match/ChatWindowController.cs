using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Analytics;
using Korvella.Game.Profile;
using Korvella.Game.Shop;
using Korvella.Game.Table;
using Korvella.Rules;

namespace Korvella.Game.Match;

/// <summary>
/// The match's chat window: a button for every phrase and emoji the player owns. A pick goes to the
/// other players of the room (unless the match is offline) and shows in the player's own bubble at once.
/// Ownership is read when the window is built, so a pack bought in the menu is offered from the next match.
/// </summary>
public sealed class ChatWindowController : Component
{
    public const string BubbleAnimation = "MessageBubbleAnimation";

    /// <summary>The container of the phrase buttons.</summary>
    public Node? gridView;

    /// <summary>The container of the emoji buttons.</summary>
    public Node? horizontalEmojiView;

    /// <summary>Makes a phrase button under the container; its caption is the first text in it.</summary>
    public Func<Node, Button>? phraseButton;

    /// <summary>Makes an emoji button under the container; the picture is the image on the button's node.</summary>
    public Func<Node, Button>? emojiButton;

    /// <summary>The match bar's button that opens and closes this window.</summary>
    public Node? ChatButton;

    public Node? chatWindow;
    public Node? myChatBubble;
    public Node? myChatBubbleText;
    public Node? myChatBubbleImage;

    /// <summary>The match screen: it sends the events and holds the local player's id.</summary>
    public TableController? gui;

    /// <summary>Draws an emoji into an image node when its picture is not installed.</summary>
    public Action<Node, int>? drawEmoji;

    public IReadOnlyList<Texture?> emojiSprites = [];
    public int emojiPerPack = 12;
    public int packsCount = 6;

    protected override void Awake()
    {
        var container = AnalyticsContainer.Of(App);
        emojiSprites = container.emoji;
        emojiPerPack = container.EmojiPerPack;
        packsCount = container.PackCount;
        var profile = PlayerProfile.Current.Data;

        if (gridView != null && phraseButton != null)
        {
            foreach (var phrase in ChatCatalogue.Phrases(profile.GetChats()))
            {
                var button = phraseButton(gridView);
                button.Node.Scale = System.Numerics.Vector2.One;
                if (button.Node.GetComponentsInChildren<Text>().FirstOrDefault() is { } caption)
                    caption.Content = phrase;
                button.RemoveAllListeners();
                button.AddListener(() => SendMessageEvent(phrase));
            }
        }

        if (horizontalEmojiView != null && emojiButton != null)
        {
            foreach (var index in ChatCatalogue.Emoji(profile.GetEmoji(), emojiPerPack, packsCount))
            {
                var button = emojiButton(horizontalEmojiView);
                button.Node.Scale = System.Numerics.Vector2.One;
                ShowEmoji(button.Node, index);
                button.RemoveAllListeners();
                button.AddListener(() => SendMessageEventEmoji(index));
            }
        }
    }

    /// <summary>Sends a phrase; the parameter is the phrase's text.</summary>
    public void SendMessageEvent(string index)
    {
        App.Log.Info("Button Clicked " + index);
        // The receivers match the id against their seats' ids, which are the players' account ids.
        if (!TableSession.Current.Offline)
            gui?.SendEvent((byte)SessionEventCode.SendChatMessage, MatchPayloads.Message(index, MyId));
        CloseWindow();
        myChatBubbleImage?.SetActive(false);
        if (myChatBubbleText != null)
        {
            myChatBubbleText.SetActive(true);
            if (myChatBubbleText.GetComponent<Text>() is { } text)
                text.Content = index;
        }

        PlayBubble();
    }

    /// <summary>Sends emoji number <paramref name="index"/> (pack × per pack + position).</summary>
    public void SendMessageEventEmoji(int index)
    {
        App.Log.Info("Button Clicked " + index);
        if (!TableSession.Current.Offline)
            gui?.SendEvent((byte)SessionEventCode.SendChatEmojiMessage, MatchPayloads.Message(ProfileRecord.Number(index),
                MyId));
        CloseWindow();
        myChatBubbleText?.SetActive(false);
        if (myChatBubbleImage != null)
        {
            myChatBubbleImage.SetActive(true);
            ShowEmoji(myChatBubbleImage, index);
        }

        PlayBubble();
    }

    private string MyId => gui?.myId ?? "";

    private void ShowEmoji(Node node, int index)
    {
        var picture = index >= 0 && index < emojiSprites.Count ? emojiSprites[index] : null;
        if (picture != null && node.GetComponent<Image>() is { } image)
        {
            image.Texture = picture;
            image.Tint = Color.White;
        }
        else
        {
            drawEmoji?.Invoke(node, index);
        }
    }

    private void CloseWindow()
    {
        chatWindow?.SetActive(false);
        if (ChatButton?.GetComponentsInChildren<Text>().FirstOrDefault() is { } caption)
            caption.Content = "CHAT";
    }

    private void PlayBubble()
    {
        if (myChatBubble == null)
            return;
        myChatBubble.SetActive(true);
        myChatBubble.GetComponent<Animator>()?.Play(BubbleAnimation);
    }
}
