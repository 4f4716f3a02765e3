/*
 * Build assembles the shop's node tree in the parent's coordinates and returns a ShopParts that
 * later opens, switches and hides it. It makes the backdrop and coin counter, then three
 * overlapping pages, the refusal dialog, the tabs and the page contents, and connects the close
 * and tab buttons once ShopParts exists. Each pack page holds a ShopPackList, which calls back
 * into PackEntry for every pack on sale and then fills the card it gets. The tab numbers in
 * ShopParts index the pages, tab faces and tab buttons alike, so these must keep the same order.
 */
using System.Globalization;
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Analytics;
using Korvella.Game.Content;
using Korvella.Game.Core;
using Korvella.Game.Profile;
using Korvella.Game.Ui;

namespace Korvella.Game.Shop;

/// <summary>
/// The item shop, a full-screen window: the coin counter, three tabs (chat phrases, emoji, free coins)
/// and their pages. Built hidden; <see cref="ShopParts.Open"/> shows it.
/// </summary>
public static class ShopWindow
{
    /// <summary>
    /// Top edge of the page contents, below the tabs, whose lower edge is at 262 + 104 / 2 = 314.
    /// </summary>
    private const float ListTop = 350;
    private static readonly Vector2 ChatEntrySize = new(960, 215);
    private static readonly Vector2 EmojiEntrySize = new(960, 262);
    private static readonly Color CoinRim = Color.Hex("#E08A00");

    /// <param name="parent">the node the window covers, usually the screen's root</param>
    /// <param name="watchVideo">the menu's rewarded video for coins; without it the coins page offers none</param>
    public static ShopParts Build(Node parent, Action? watchVideo = null)
    {
        var size = parent.Size;
        var window = parent.Place("ShopWindow", size / 2, size);
        Backdrop.Paint(window);
        // Taps on the empty parts of the window stop here instead of reaching the menu below.
        window.AddComponent(new Button { Interactable = false, BlocksWhenDisabled = true, PressFeedback = false });
        window.LabelChild("Title", new Vector2(250, 120), new Vector2(420, 110), "SHOP", 92, Palette.Text,
            FontWeight.Black, TextAlign.Left).Shadow = new Vector2(0, 6);

        var frame = window.Place("CoinsFrame", new Vector2(800, 120), new Vector2(420, 100));
        // The corner radius of 50 is half the frame's height of 100, which makes both ends fully
        // round.
        frame.Shape(ShapeKind.RoundedRectangle, Palette.BackgroundBottom.WithAlpha(0.8f), 50);
        Coin(frame, "Coin", new Vector2(56, 50), 76);
        var coinsText = frame.LabelChild("Value", new Vector2(250, 50), new Vector2(280, 80), "0", 54, Palette.Accent,
            FontWeight.Black, TextAlign.Right);
        coinsText.ShrinkToFit = true;
        // The shop's counter pads to two digits ("06"); the menu header's does not.
        var counter = coinsText.Node.AddComponent(new CoinCounter { Label = coinsText, MinimumDigits = 2 });

        // All three pages cover the same area, and ShowTab keeps one active. They are placed
        // before the tabs and the close button, so those later siblings lie above them.
        var pages = new Node[3];
        for (var i = 0; i < pages.Length; i++)
            pages[i] = window.Place("Page" + i, size / 2, size);
        var refusedParts = Dialog.BuildParts(window, "PurchaseFailed", "Purchase failed",
            "The purchase did not go through. No coins were spent.",
            new Dialog.Choice("Ok", "OK", Palette.Green, () => { }, IsBack: true));
        var refused = refusedParts.Window;
        // The choice is built with an empty action because the dialog's node is known only after
        // BuildParts returns; this listener then does the hiding.
        refusedParts.Choices[0].Button.AddListener(() => refused.SetActive(false));

        // Laid out chat, emoji, coins from the left: a hidden coins tab leaves the other two in place.
        var tabParts = new ButtonParts[3];
        // Both arrays go by tab number, not by position on the screen: number 2, CHAT, has x 190
        // and so stands leftmost.
        string[] captions = ["COINS", "EMOJI", "CHAT"];
        float[] tabX = [890, 540, 190];
        for (var i = 0; i < 3; i++)
            tabParts[i] = window.ButtonChildParts(captions[i] + "Tab", new Vector2(tabX[i], 262),
                new Vector2(330, 104), captions[i], Palette.Blue, null, 46);
        var tabButtons = tabParts.Select(t => t.Button).ToArray();
        // ShopTabs takes its selected colour from face 2 when it wakes, so the chat face has to be
        // third and still carry its own blue at that point.
        var tabs = window.AddComponent(new ShopTabs { Tabs = [.. tabParts.Select(t => t.Face)] });

        // Both lists share one refusal dialog, since a refused purchase shows the same message for
        // either kind.
        var chatList = PackList(pages[ShopParts.ChatTab], PackKind.Chat, refused);
        var emojiList = PackList(pages[ShopParts.EmojiTab], PackKind.Emoji, refused);
        var video = CoinsPage(pages[ShopParts.CoinsTab], watchVideo);

        var close = window.ButtonChild("CloseShop", new Vector2(540, 1820), new Vector2(520, 124), "CLOSE",
            Palette.Red, null, 54);
        var parts = new ShopParts
        {
            Window = window, Close = close, TabButtons = tabButtons, Tabs = tabs, Pages = pages,
            CoinsText = coinsText, CoinsCounter = counter, ChatList = chatList, EmojiList = emojiList,
            RefusedDialog = refused, WatchVideo = video,
        };
        close.AddListener(parts.Hide);
        for (var i = 0; i < tabButtons.Length; i++)
        {
            // A for loop has one variable for all its passes. Without this copy every tab would
            // call ShowTab(3) after the loop and leave no page active.
            var tab = i;
            tabButtons[i].AddListener(() => parts.ShowTab(tab));
        }

        tabButtons[ShopParts.CoinsTab].Node.SetActive(!BuildSettings.HideCoinsTabInShop);
        // The tabs and the close button were added after the dialog, so it has to be raised again
        // to cover them.
        refused.BringToFront();
        parts.ShowTab(ShopParts.ChatTab);
        window.SetActive(false);
        return parts;
    }

    /// <summary>The page's list of <paramref name="kind"/>'s packs, one card under the other.</summary>
    private static ShopPackList PackList(Node page, PackKind kind, Node refused) =>
        page.AddComponent(new ShopPackList { Kind = kind, Entry = (list, i) => PackEntry(list, i, kind, refused) });

    /// <summary>
    /// Runs once per pack from ShopPackList.Awake, which calls Fill on the returned controller. The
    /// price label therefore starts empty and the owned look is not applied here.
    /// </summary>
    private static ShopPackEntry PackEntry(Node list, int i, PackKind kind, Node refused)
    {
        // PackKind has a private constructor and two shared instances, so this reference
        // comparison settles the kind; whatever is not Chat is laid out as emoji.
        var chat = kind == PackKind.Chat;
        var size = chat ? ChatEntrySize : EmojiEntrySize;
        // Place takes the centre, hence the half height. Cards are 12 apart: chat entry 0 is
        // centred at 350 + 107.5 = 457.5 and entry 1 at 457.5 + 227 = 684.5.
        var entry = list.Place((chat ? "ChatPack" : "EmojiPack") + i,
            new Vector2(540, ListTop + size.Y / 2 + i * (size.Y + 12)), size);
        // The card comes first so that its shadow and face lie under the name, previews and button
        // added afterwards.
        Card(entry, size);
        // Emoji packs are numbered for players from 1 with the free pack as the first, so entry 0,
        // which sells pack 1, reads "Pack 2".
        var name = chat ? BuildSettings.ChatNames[i] : "Pack " + (i + 2).ToString(CultureInfo.InvariantCulture);
        if (chat)
            ChatContent(entry, i, name);
        else
            EmojiContent(entry, i, name);
        var (coin, price, buy) = PriceAndButton(entry, size);
        var controller = entry.AddComponent(new ShopPackEntry
        {
            Kind = kind, Index = i, PackName = name, PriceText = price, BuyButton = buy.Button, ButtonText = buy.Caption,
            RefusedDialog = refused, OwnedLook = OwnedLook(coin, price, buy),
        });
        // Attached only now because the controller itself needs the button. Buy asks for
        // confirmation before any coins are spent.
        buy.Button.AddListener(controller.Buy);
        return controller;
    }

    /// <summary>The pack's name and up to six of its phrases.</summary>
    private static void ChatContent(Node entry, int i, string name)
    {
        entry.LabelChild("Name", new Vector2(250, 46), new Vector2(440, 64), name, 46,
            Palette.Text, FontWeight.Black, TextAlign.Left);
        // A pack with more than six phrases shows just the first six here, while ChatCatalogue
        // still gives its owner all of them.
        var phrases = BuildSettings.ChatMessagesExtended[i];
        for (var j = 0; j < 6; j++)
        {
            // Three columns and two rows by integer division: bubble 4 is in column 1, row 1, at
            // (136 + 234, 108 + 64) = (370, 172). The right column ends at 716, just short of the
            // buy button at 726.
            var at = new Vector2(136 + j % 3 * 234, 108 + j / 3 * 64);
            var bubble = entry.Place("Bubble" + j, at, new Vector2(224, 58));
            // A long phrase takes two lines rather than a smaller type.
            var caption = bubble.LabelChild("Caption", new Vector2(112, 29), new Vector2(206, 56),
                j < phrases.Count ? phrases[j] : "", 25, Palette.TextDark, FontWeight.Bold);
            caption.Wrap = true;
            caption.LineSpacing = 1.05f;
            // The face goes under the caption.
            var face = bubble.ShapeChild("Face", new Vector2(112, 29), new Vector2(224, 58),
                ShapeKind.RoundedRectangle, Color.Hex("#F4F1FF"), 24);
            face.SetSiblingIndex(0);
            // Slots without a phrase are built all the same and switched off, so a short pack
            // shows no empty bubbles.
            bubble.SetActive(j < phrases.Count);
        }
    }

    /// <summary>
    /// The pack's name and its emoji: shop entry i sells emoji pack i + 1; the free pack 0 is everybody's.
    /// </summary>
    private static void EmojiContent(Node entry, int i, string name)
    {
        entry.LabelChild("Name", new Vector2(250, 42), new Vector2(440, 60), name, 42, Palette.Text,
            FontWeight.Black, TextAlign.Left);
        var previews = entry.Place("Previews", new Vector2(360, 160), new Vector2(680, 190));
        // Relies on the entry already belonging to an app, as it does when the list builds it
        // while waking.
        var app = entry.App!;
        var container = AnalyticsContainer.Of(app);
        var sprites = container.Emoji;
        var perPack = container.EmojiPerPack;
        for (var j = 0; j < perPack; j++)
        {
            // Skips the free pack's pictures: with 12 per pack, entry 0 covers flat indices 12 to
            // 23.
            var flat = (i + 1) * perPack + j;
            var preview = Preview(previews);
            // A sprite list that is too short or has a gap gives null, and the picture is then
            // looked up among the assets. If that fails too, the preview keeps its translucent
            // circle.
            var picture = flat < sprites.Count ? sprites[flat] : null;
            picture ??= AssetPictures.TryEmoji(app, flat);
            if (picture != null)
            {
                preview.Texture = picture;
                preview.Tint = Color.White;
            }
        }
    }

    /// <summary>
    /// Takes its grid place from the number of children already there, so the container may hold
    /// nothing but previews. The eighth has j = 7 and lands in column 1, row 1, at (172, 142).
    /// </summary>
    private static Image Preview(Node previews)
    {
        var j = previews.Children.Count;
        var node = previews.Place("Preview" + j, new Vector2(60 + j % 6 * 112, 46 + j / 6 * 96), new Vector2(84));
        var image = node.Shape(ShapeKind.Circle, Palette.Accent.WithAlpha(0.6f));
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>The price with its coin above the buy button, on the entry's right.</summary>
    private static (Node Coin, Text Price, ButtonParts Buy) PriceAndButton(Node entry, Vector2 size)
    {
        // Centre line of the right-hand column: 832 on a card 960 wide, which puts the button
        // between 726 and 938.
        var x = size.X - 128;
        var coin = Coin(entry, "Coin", new Vector2(x - 86, 46), 46);
        var price = entry.LabelChild("Price", new Vector2(x + 36, 46), new Vector2(176, 56), "", 40, Palette.Accent,
            FontWeight.Black, TextAlign.Left);
        price.ShrinkToFit = true;
        var buy = entry.ButtonChildParts("Buy", new Vector2(x, size.Y / 2 + 40), new Vector2(212, 104),
            ShopPackEntry.BuyCaption, Palette.Green, null, 46);
        return (coin, price, buy);
    }

    /// <summary>An owned pack's button goes quiet: a plain face, no price to pay.</summary>
    private static Action OwnedLook(Node coin, Text price, ButtonParts buy) => () =>
    {
        // Runs from ShowOwned, either when the card is filled for a pack already owned or after a
        // purchase succeeds. Nothing here undoes it, so it must not be used for a purchase still
        // waiting.
        buy.Face.Tint = Palette.PanelLight;
        buy.Shine.SetActive(false);
        buy.Caption.Color = Palette.Text.WithAlpha(0.85f);
        price.Node.SetActive(false);
        coin.SetActive(false);
    };

    private static Button CoinsPage(Node page, Action? watchVideo)
    {
        var size = new Vector2(960, 900);
        var card = page.Place("FreeCoins", new Vector2(540, ListTop + size.Y / 2 + 20), size);
        Card(card, size);
        Coin(card, "BigCoin", new Vector2(size.X / 2, 230), 260);
        card.LabelChild("Title", new Vector2(size.X / 2, 440), new Vector2(880, 100), "FREE COINS", 76, Palette.Text,
            FontWeight.Black).Shadow = new Vector2(0, 5);
        var text = card.LabelChild("Text", new Vector2(size.X / 2, 560), new Vector2(820, 140),
            "Watch a short video\nand get " + CoinAmount.Format(BuildSettings.RewardForVideoAd) + " coins.", 46,
            Palette.Text.WithAlpha(0.85f));
        text.Wrap = true;
        var button = card.ButtonChild("WatchVideo", new Vector2(size.X / 2, 760), new Vector2(560, 140),
            "WATCH VIDEO", Palette.Green, watchVideo, 56);
        // Without a video action the button stays visible but dimmed and cannot be pressed, so the
        // page keeps its layout.
        button.Interactable = watchVideo != null;
        if (watchVideo == null)
            button.Node.Alpha = 0.45f;
        return button;
    }

    /// <summary>
    /// The shadow is added before the face and sits 10 units lower, so only its bottom edge shows.
    /// </summary>
    private static void Card(Node node, Vector2 size)
    {
        node.ShapeChild("Shadow", size / 2 + new Vector2(0, 10), size, ShapeKind.RoundedRectangle,
            new Color(0, 0, 0, 0.32f), 38);
        node.ShapeChild("Face", size / 2, size, ShapeKind.RoundedRectangle, Palette.Panel, 38);
    }

    /// <summary>A gold coin with a star stamped in it.</summary>
    private static Node Coin(Node parent, string name, Vector2 at, float diameter)
    {
        var coin = parent.Place(name, at, new Vector2(diameter));
        // The rim is the node's own shape and the face covers 84% of it, leaving a ring of 8% of
        // the diameter: about 6 units on the counter's coin of 76.
        coin.Shape(ShapeKind.Circle, CoinRim);
        coin.ShapeChild("Face", new Vector2(diameter / 2), new Vector2(diameter * 0.84f), ShapeKind.Circle,
            Palette.Accent);
        coin.ShapeChild("Star", new Vector2(diameter / 2), new Vector2(diameter * 0.5f), ShapeKind.Star,
            Palette.Highlight);
        return coin;
    }
}
