/*
 * Builds the match screen's chat window: two tabbed pages, each a paged grid, and the
 * ChatWindowController that receives the grids together with the functions for making their
 * buttons and drawing an emoji. BuildChatWindow reads the chat button and the bubble of position 0
 * from SceneParts, so those must be built before it. The window is returned hidden and is also
 * added to the screen's list of windows.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Content;
using Korvella.Game.Ui;

namespace Korvella.Game.Match;

public static partial class GameSceneScreen
{
    /// <summary>
    /// Tabs, arrows and page numbers are placed by fixed coordinates that assume this size, with x
    /// = 500 as the middle; a change here means moving them too.
    /// </summary>
    private static readonly Vector2 ChatWindowSize = new(1000, 800);

    /// <summary>
    /// The chat window over the lower half of the board: a page of phrases and a page of emoji, each
    /// turned by its own arrows, and the controller that fills them with what the player owns.
    /// </summary>
    private static Node BuildChatWindow(SceneParts s, TableController gui)
    {
        var size = ChatWindowSize;
        var window = s.Root.Place("ChatWindow", new Vector2(540, 1385), size);
        CardFace(window, size, 12, 0.45f, 44);
        // A disabled button that still blocks: taps between the controls stop at the card instead
        // of reaching the board behind it.
        window.AddComponent(new Button { Interactable = false, BlocksWhenDisabled = true, PressFeedback = false });

        var phrasesPage = window.Place("PhrasesPage", size / 2, size);
        // A page holds 3 × 6 = 18 phrases or 6 × 4 = 24 emoji. The pitches must fit the 960 × 600
        // grid: 3 × 318 = 954 wide and 6 × 94 = 564 high for phrases.
        var phrases = Page(phrasesPage, "Phrases", 3, 6, new Vector2(318, 94));
        var emojiPage = window.Place("EmojiPage", size / 2, size);
        var emoji = Page(emojiPage, "EmojiGrid", 6, 4, new Vector2(152, 142));

        var tabs = new[]
        {
            window.ButtonChildParts("PhrasesTab", new Vector2(330, 62), new Vector2(320, 84), "PHRASES",
                Palette.Blue, null, 40),
            window.ButtonChildParts("EmojiTab", new Vector2(670, 62), new Vector2(320, 84), "EMOJI", Palette.Blue,
                null, 40),
        };
        var pages = new[] { phrasesPage, emojiPage };
        // Activates one page, hides the other and tints the tabs to match.
        void Show(int shown)
        {
            for (var i = 0; i < pages.Length; i++)
            {
                pages[i].SetActive(i == shown);
                tabs[i].Face.Tint = i == shown ? Palette.Blue : Palette.BackgroundTop;
            }
        }

        for (var i = 0; i < tabs.Length; i++)
        {
            // A for loop's variable is shared by its lambdas. Without this copy both tabs would
            // call Show(2) after the loop, which hides both pages.
            var tab = i;
            tabs[i].Button.AddListener(() => Show(tab));
        }

        Show(0);
        // The bubble nodes are handed over by reference now, and index 0 is the local player's
        // position.
        window.AddComponent(new ChatWindowController
        {
            PhraseGrid = phrases, EmojiGrid = emoji, PhraseButton = PhraseButton, EmojiButton = EmojiButton,
            ChatButton = s.ChatButton, Window = window, MyBubble = s.Bubbles[0], MyBubbleText = s.BubbleTexts[0],
            MyBubbleImage = s.BubbleImages[0], Table = gui, DrawEmoji = (node, index) => DrawEmoji(s, node, index),
        });
        window.SetActive(false);
        s.Windows.Add(window);
        return window;
    }

    /// <summary>A grid of buttons in the page's middle, with its arrows and page number along the bottom.</summary>
    private static Node Page(Node page, string name, int columns, int rows, Vector2 pitch)
    {
        var size = page.Size;
        // The grid spans y 110 to 710, just under the tabs, which end at 104.
        var grid = page.Place(name, new Vector2(size.X / 2, 410), new Vector2(size.X - 40, 600));
        var previous = page.ButtonChild("PreviousPage", new Vector2(360, 738), new Vector2(120, 76), "<",
            Palette.PanelLight, null, 48);
        var next = page.ButtonChild("NextPage", new Vector2(640, 738), new Vector2(120, 76), ">", Palette.PanelLight,
            null, 48);
        var number = page.LabelChild("PageNumber", new Vector2(500, 738), new Vector2(140, 70), "", 36,
            Palette.Text.WithAlpha(0.8f));
        grid.AddComponent(new PagedGrid
        {
            Columns = columns, Rows = rows, Pitch = pitch, Previous = previous, Next = next, PageText = number,
        });
        return grid;
    }

    /// <summary>
    /// Makes an empty phrase button, numbered by the children already in the grid. The caption box
    /// is narrower than the button, so long phrases shrink and keep a 15-unit margin at each side.
    /// </summary>
    private static Button PhraseButton(Node grid)
    {
        var button = grid.ButtonChildParts("Phrase" + grid.Children.Count, Vector2.Zero, new Vector2(300, 78), "",
            Palette.PanelLight, null, 32, shrinkToFit: true);
        button.Caption.Node.Size = new Vector2(270, 70);
        return button.Button;
    }

    /// <summary>
    /// Makes an emoji button as a plain disc; DrawEmoji later gives such a node its picture.
    /// </summary>
    private static Button EmojiButton(Node grid)
    {
        var node = grid.Place("Emoji" + grid.Children.Count, Vector2.Zero, new Vector2(124));
        node.Shape(ShapeKind.Circle, Palette.Accent).PreserveAspect = true;
        return node.AddComponent<Button>();
    }

    /// <summary>
    /// Puts emoji <paramref name="index"/> into an image node; a number beyond the set shows its last
    /// emoji, and a picture that is not installed leaves a plain disc.
    /// </summary>
    private static void DrawEmoji(SceneParts s, Node node, int index)
    {
        if (node.GetComponent<Image>() is not { } image)
            return;
        // An index equal to EmojiCount becomes EmojiCount - 1 and a negative one becomes 0.
        index = Math.Clamp(index, 0, AssetCatalog.EmojiCount - 1);
        if (AssetPictures.TryEmoji(s.App, index) is { } picture)
        {
            image.Texture = picture;
            // White leaves the picture's own colours unchanged, replacing the disc's accent tint.
            image.Tint = Color.White;
            return;
        }

        // The node may still carry an earlier emoji, so its texture is cleared.
        image.Texture = null;
        image.Tint = Palette.Accent;
    }
}
