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

    private IReadOnlyList<Texture?> _emojiSprites = [];
    private int _emojiPerPack = 12;
    private int _packsCount = 6;

    /// <summary>The container of the phrase buttons.</summary>
    public Node? PhraseGrid { get; init; }

    /// <summary>The container of the emoji buttons.</summary>
    public Node? EmojiGrid { get; init; }

    /// <summary>Makes a phrase button under the container; its caption is the first text in it.</summary>
    public Func<Node, Button>? PhraseButton { get; init; }

    /// <summary>Makes an emoji button under the container; the picture is the image on the button's node.</summary>
    public Func<Node, Button>? EmojiButton { get; init; }

    /// <summary>The match bar's button that opens and closes this window.</summary>
    public Node? ChatButton { get; init; }

    public Node? Window { get; init; }

    /// <summary>The local player's speech bubble, with its text and its emoji picture.</summary>
    public Node? MyBubble { get; init; }

    public Node? MyBubbleText { get; init; }
    public Node? MyBubbleImage { get; init; }

    /// <summary>The match screen: it sends the events and holds the local player's id.</summary>
    public TableController? Table { get; init; }

    /// <summary>Draws an emoji into an image node when its picture is not installed.</summary>
    public Action<Node, int>? DrawEmoji { get; init; }

    protected override void Awake()
    {
        var container = AnalyticsContainer.Of(App);
        _emojiSprites = container.Emoji;
        _emojiPerPack = container.EmojiPerPack;
        _packsCount = container.PackCount;
        var profile = PlayerProfile.Current.Data;

        if (PhraseGrid != null && PhraseButton != null)
        {
            foreach (var phrase in ChatCatalogue.Phrases(profile.GetChats()))
            {
                var button = PhraseButton(PhraseGrid);
                button.Node.Scale = System.Numerics.Vector2.One;
                if (button.Node.GetComponentsInChildren<Text>().FirstOrDefault() is { } caption)
                    caption.Content = phrase;
                button.RemoveAllListeners();
                button.AddListener(() => SendMessageEvent(phrase));
            }
        }

        if (EmojiGrid != null && EmojiButton != null)
        {
            foreach (var index in ChatCatalogue.Emoji(profile.GetEmoji(), _emojiPerPack, _packsCount))
            {
                var button = EmojiButton(EmojiGrid);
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
            Table?.SendEvent((byte)SessionEventCode.SendChatMessage, MatchPayloads.Message(index, MyId));
        CloseWindow();
        MyBubbleImage?.SetActive(false);
        if (MyBubbleText != null)
        {
            MyBubbleText.SetActive(true);
            if (MyBubbleText.GetComponent<Text>() is { } text)
                text.Content = index;
        }

        PlayBubble();
    }

    /// <summary>Sends emoji number <paramref name="index"/> (pack × per pack + position).</summary>
    public void SendMessageEventEmoji(int index)
    {
        App.Log.Info("Button Clicked " + index);
        if (!TableSession.Current.Offline)
            Table?.SendEvent((byte)SessionEventCode.SendChatEmojiMessage, MatchPayloads.Message(ProfileRecord.Number(index),
                MyId));
        CloseWindow();
        MyBubbleText?.SetActive(false);
        if (MyBubbleImage != null)
        {
            MyBubbleImage.SetActive(true);
            ShowEmoji(MyBubbleImage, index);
        }

        PlayBubble();
    }

    private string MyId => Table?.MyId ?? "";

    private void ShowEmoji(Node node, int index)
    {
        var picture = index >= 0 && index < _emojiSprites.Count ? _emojiSprites[index] : null;
        if (picture != null && node.GetComponent<Image>() is { } image)
        {
            image.Texture = picture;
            image.Tint = Color.White;
        }
        else
        {
            DrawEmoji?.Invoke(node, index);
        }
    }

    private void CloseWindow()
    {
        Window?.SetActive(false);
        if (ChatButton?.GetComponentsInChildren<Text>().FirstOrDefault() is { } caption)
            caption.Content = "CHAT";
    }

    private void PlayBubble()
    {
        if (MyBubble == null)
            return;
        MyBubble.SetActive(true);
        MyBubble.GetComponent<Animator>()?.Play(BubbleAnimation);
    }
}
