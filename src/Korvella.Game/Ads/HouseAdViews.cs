/*
 * Lays out the node trees for the four house ad formats, using fixed canvas measurements. The
 * interstitial and the rewarded video share one path: Overlay puts down the shade, Card draws the
 * panel, the content is added, a view component goes on the overlay's root and Pop animates the
 * card. The banner is a strip held to a canvas edge, and the native card goes straight under the
 * caller's node with no view component, so its button callback is its only report. Positions are
 * child centres measured from the parent's top left corner with y growing downwards, and later
 * siblings are meant to cover earlier ones. HouseAdNetwork calls these methods with an ad it has
 * already taken from its loaded set; no state is kept here between calls.
 */
using System.Globalization;
using System.Numerics;
using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Ui;

namespace Korvella.Game.Ads;

/// <summary>
/// Builds the house ads on the canvas: a full-screen interstitial card, a banner strip, a native card for a
/// screen's own layout, and the rewarded video's countdown. Each returns the node it made; the component on
/// it runs the ad and reports how it ended.
/// </summary>
public static class HouseAdViews
{
    /// <summary>
    /// The strip's contents use fixed x positions that fit this width: badge 42 to 158, texts 190
    /// to 650, button 700 to 1000, tag 1006 to 1066. Changing the width means moving them too.
    /// </summary>
    public static readonly Vector2 BannerSize = new(1080, 170);
    public static readonly Vector2 NativeSize = new(960, 300);

    /// <summary>The full-screen interstitial; its close button comes after <paramref name="closeDelay"/> s.</summary>
    public static InterstitialAdView Interstitial(Node layer, HouseAd ad, string network, double closeDelay,
        Action<HouseAd>? onAction)
    {
        var accent = Color.Hex(ad.Accent);
        var (root, frame) = Overlay(layer, "InterstitialAd", 0.82f);
        var size = new Vector2(900, 1360);
        var card = Card(frame, App.CanvasSize / 2, size, accent);
        // The tinted band covers the card's top 660 units behind the badge; the headline, centred
        // at 720 and 110 high, starts just below it at 665.
        card.ShapeChild("Band", new Vector2(size.X / 2, 330), new Vector2(size.X, 660), ShapeKind.RoundedRectangle,
            accent.WithAlpha(0.22f), 60);
        AdTag(card, new Vector2(90, 60), network);
        AdIcons.Badge(card, new Vector2(size.X / 2, 340), 330, ad.Icon, accent);
        card.LabelChild("Headline", new Vector2(size.X / 2, 720), new Vector2(size.X - 100, 110), ad.Headline, 76,
            Palette.Text, FontWeight.Black).ShrinkToFit = true;
        var body = card.LabelChild("Body", new Vector2(size.X / 2, 880), new Vector2(size.X - 140, 200), ad.Body, 44,
            Palette.Text.WithAlpha(0.88f));
        body.Wrap = true;
        // The buttons are made before the view they drive, which takes its widgets as it is made.
        InterstitialAdView view = null!;
        // The lambda captures the variable, not its value at this point, so a tap reads the view
        // assigned further down. The tap goes through the view instead of calling onAction
        // directly, as the banner does, so the view takes part in it.
        card.ButtonChild("Action", new Vector2(size.X / 2, 1100), new Vector2(620, 140), ad.Action, accent,
            () => view.TakeAction(onAction), 54, shrinkToFit: true);
        // The countdown and the close button share one spot, (820, 60) on the 900 wide card, so
        // only one of them may be visible at a time. The label starts visible and the button
        // starts switched off.
        var wait = card.LabelChild("Wait", new Vector2(size.X - 80, 60), new Vector2(90, 90),
            Seconds(closeDelay), 44, Palette.Text.WithAlpha(0.7f), FontWeight.Black);
        var close = CloseButton(card, new Vector2(size.X - 80, 60), () => view.CloseAd()).Node;
        close.SetActive(false);
        var footer = card.LabelChild("Footer", new Vector2(size.X / 2, size.Y - 70), new Vector2(size.X - 100, 60),
            "Korvella", 34, Palette.Text.WithAlpha(0.5f));
        // The initializer runs before AddComponent is called, so the component already has its ad,
        // delay and widgets when it is attached.
        view = root.AddComponent(new InterstitialAdView
        {
            Ad = ad, CloseDelay = closeDelay, Wait = wait, Close = close, Footer = footer,
        });
        Pop(card);
        return view;
    }

    /// <summary>The banner strip at the bottom (or the top) of the canvas.</summary>
    public static BannerAdView Banner(Node layer, HouseAd ad, string network, bool onTop, Action<HouseAd>? onAction)
    {
        var accent = Color.Hex(ad.Accent);
        // Held to the canvas's top or bottom edge, whichever way the canvas stands.
        var strip = layer.Place("BannerAd", new Vector2(0, onTop ? BannerSize.Y / 2 : -BannerSize.Y / 2), BannerSize);
        // The anchor picks the edge and the offset of half a height brings the whole strip inside
        // it: at the bottom, anchor y is 1 and the centre lies 85 above the edge.
        strip.Anchor = new Vector2(0.5f, onTop ? 0 : 1);
        // Shadow and accent edge both go on the side facing the screen's content: downwards for a
        // top banner, upwards for a bottom one.
        strip.ShapeChild("Shadow", BannerSize / 2 + new Vector2(0, onTop ? 8 : -8), BannerSize, ShapeKind.Rectangle,
            new Color(0, 0, 0, 0.3f));
        strip.ShapeChild("Face", BannerSize / 2, BannerSize, ShapeKind.Rectangle, Palette.Panel);
        strip.ShapeChild("Edge", new Vector2(BannerSize.X / 2, onTop ? BannerSize.Y - 4 : 4),
            new Vector2(BannerSize.X, 8), ShapeKind.Rectangle, accent);
        AdIcons.Badge(strip, new Vector2(100, BannerSize.Y / 2), 116, ad.Icon, accent);
        strip.LabelChild("Headline", new Vector2(420, 62), new Vector2(460, 64), ad.Headline, 46, Palette.Text,
            FontWeight.Black, TextAlign.Left).ShrinkToFit = true;
        strip.LabelChild("Body", new Vector2(420, 118), new Vector2(460, 46), ad.Tagline ?? FirstSentence(ad.Body), 32,
            Palette.Text.WithAlpha(0.78f), FontWeight.Bold, TextAlign.Left).ShrinkToFit = true;
        var view = strip.AddComponent(new BannerAdView { Ad = ad });
        // A tap only reports the ad and leaves the strip up; without a callback it does nothing.
        strip.ButtonChild("Action", new Vector2(850, BannerSize.Y / 2), new Vector2(300, 100), ad.Action, accent,
            () => onAction?.Invoke(ad), 34, shrinkToFit: true);
        AdTag(strip, new Vector2(1036, 28), network, small: true);
        // The strip takes its own taps, so nothing below it is pressed through the gaps.
        strip.AddComponent(new Button { Interactable = false, BlocksWhenDisabled = true, PressFeedback = false });
        return view;
    }

    /// <summary>A native card that sits in a screen's own layout, centred at <paramref name="at"/>.</summary>
    public static Node Native(Node parent, Vector2 at, HouseAd ad, string network, Action<HouseAd>? onAction)
    {
        var accent = Color.Hex(ad.Accent);
        var size = NativeSize;
        var card = parent.Place("NativeAd", at, size);
        card.ShapeChild("Shadow", size / 2 + new Vector2(0, 12), size, ShapeKind.RoundedRectangle,
            new Color(0, 0, 0, 0.32f), 44);
        card.ShapeChild("Face", size / 2, size, ShapeKind.RoundedRectangle, Palette.Panel, 44);
        // The stripe spans x 0 to 28 along the left side and is 260 high, which leaves 20 free
        // above and below it.
        card.ShapeChild("Stripe", new Vector2(14, size.Y / 2), new Vector2(28, size.Y - 40),
            ShapeKind.RoundedRectangle, accent, 12);
        AdIcons.Badge(card, new Vector2(150, size.Y / 2), 180, ad.Icon, accent);
        card.LabelChild("Headline", new Vector2(590, 70), new Vector2(620, 70), ad.Headline, 50, Palette.Text,
            FontWeight.Black, TextAlign.Left).ShrinkToFit = true;
        var body = card.LabelChild("Body", new Vector2(590, 150), new Vector2(620, 100), ad.Body, 30,
            Palette.Text.WithAlpha(0.82f), FontWeight.Bold, TextAlign.Left);
        body.Wrap = true;
        card.ButtonChild("Action", new Vector2(720, 240), new Vector2(360, 86), ad.Action, accent,
            () => onAction?.Invoke(ad), 34, shrinkToFit: true);
        AdTag(card, new Vector2(340, 240), network, small: true);
        return card;
    }

    /// <summary>The rewarded video: a countdown of <paramref name="seconds"/>; it pays only when it ran out.</summary>
    public static RewardedVideoView RewardedVideo(Node layer, HouseAd ad, string network, double seconds,
        int reward)
    {
        var accent = Color.Hex(ad.Accent);
        var (root, frame) = Overlay(layer, "RewardedVideoAd", 0.9f);
        var size = new Vector2(940, 1400);
        var card = Card(frame, App.CanvasSize / 2, size, accent);
        // Children of this node are placed in its own 880 by 820 space, not the card's. It covers
        // y 60 to 880 of the card, and the ring below starts at 915.
        var screen = card.Place("Screen", new Vector2(size.X / 2, 470), new Vector2(size.X - 60, 820));
        screen.ShapeChild("Back", screen.Size / 2, screen.Size, ShapeKind.RoundedRectangle, Palette.BackgroundBottom,
            44);
        screen.ShapeChild("Glow", new Vector2(screen.Size.X / 2, 330), new Vector2(440), ShapeKind.Circle,
            accent.WithAlpha(0.12f));
        var icon = AdIcons.Badge(screen, new Vector2(screen.Size.X / 2, 330), 300, ad.Icon, accent);
        screen.LabelChild("Headline", new Vector2(screen.Size.X / 2, 600), new Vector2(screen.Size.X - 80, 100),
            ad.Headline, 70, Palette.Text, FontWeight.Black).ShrinkToFit = true;
        var body = screen.LabelChild("Body", new Vector2(screen.Size.X / 2, 720), new Vector2(screen.Size.X - 120, 140),
            ad.Body, 38, Palette.Text.WithAlpha(0.85f));
        body.Wrap = true;
        AdTag(card, new Vector2(90, 60), network);

        var ringAt = new Vector2(size.X / 2, 1030);
        // This dim ring is the track under the accent ring. Both need the same centre, size and
        // thickness, or the track shows beside the accent.
        card.ShapeChild("RingBack", ringAt, new Vector2(230), ShapeKind.Ring, Palette.PanelLight)
            .RequireComponent<Image>().Thickness = 22;
        var ring = card.ShapeChild("Ring", ringAt, new Vector2(230), ShapeKind.Ring, accent).RequireComponent<Image>();
        ring.Thickness = 22;
        var count = card.LabelChild("Count", ringAt, new Vector2(200, 120), Seconds(seconds), 84, Palette.Text,
            FontWeight.Black);
        var status = card.LabelChild("Status", new Vector2(size.X / 2, 1190), new Vector2(size.X - 100, 80),
            $"Watch to the end to earn {reward} coins", 44, Palette.Text.WithAlpha(0.9f));
        status.ShrinkToFit = true;
        RewardedVideoView view = null!;
        // Close and Collect call the same method, so the view has to tell from its own state
        // whether the reward is due, not from which button was pressed. Unlike the interstitial's,
        // this close button is left active here.
        var close = CloseButton(card, new Vector2(size.X - 80, 60), () => view.CloseVideo()).Node;
        var collect = card.ButtonChild("Collect", new Vector2(size.X / 2, 1300), new Vector2(520, 120),
            "COLLECT", Palette.Green, () => view.CloseVideo(), 54).Node;
        collect.SetActive(false);
        view = root.AddComponent(new RewardedVideoView
        {
            Ad = ad, Duration = seconds, Ring = ring, Count = count, Status = status, Reward = reward,
            Pulse = icon, Close = close, Collect = collect,
        });
        Pop(card);
        return view;
    }

    /// <summary>
    /// Rounds up, so a countdown shows 1 until the time is really over: 4.2 gives 5, and zero or
    /// less gives 0. The tiny subtraction absorbs floating-point error, so 5.0000000001 still reads
    /// 5 and not 6.
    /// </summary>
    internal static string Seconds(double seconds) =>
        Math.Max(0, (int)Math.Ceiling(seconds - 1e-9)).ToString(CultureInfo.InvariantCulture);

    /// <summary>A full-canvas overlay with its shade, and the portrait frame its card is built in.</summary>
    private static (Node Root, Node Frame) Overlay(Node layer, string name, float shade)
    {
        var root = layer.Place(name, App.CanvasSize / 2, App.CanvasSize);
        root.FillsParent = true;
        var back = root.Place("Shade", App.CanvasSize / 2, App.CanvasSize);
        back.FillsParent = true;
        back.Shape(ShapeKind.Rectangle, new Color(0.03f, 0.02f, 0.08f, shade));
        // A disabled button that still blocks keeps taps beside the card from reaching the screen
        // underneath.
        back.AddComponent(new Button { Interactable = false, BlocksWhenDisabled = true, PressFeedback = false });
        // The frame is made after the shade so that the card is drawn over it.
        return (root, PortraitFrame.Under(root));
    }

    private static Node Card(Node root, Vector2 at, Vector2 size, Color accent)
    {
        var card = root.Place("Card", at, size);
        card.ShapeChild("Shadow", size / 2 + new Vector2(0, 22), size, ShapeKind.RoundedRectangle,
            new Color(0, 0, 0, 0.45f), 64);
        // The rim is 12 larger than the face in both directions, so once the face is drawn on top
        // a 6 wide accent border remains. The order shadow, rim, face matters.
        card.ShapeChild("Rim", size / 2, size + new Vector2(12), ShapeKind.RoundedRectangle, accent, 68);
        card.ShapeChild("Face", size / 2, size, ShapeKind.RoundedRectangle, Palette.Panel, 64);
        return card;
    }

    private static void AdTag(Node parent, Vector2 at, string network, bool small = false)
    {
        var size = small ? new Vector2(60, 36) : new Vector2(96, 56);
        // A corner radius of half the height makes the tag a pill: 28 for the normal size, 18 for
        // the small one.
        var tag = parent.ShapeChild("AdTag", at, size, ShapeKind.RoundedRectangle, Palette.Accent, size.Y / 2);
        tag.LabelChild("Caption", size / 2, size, "AD", small ? 24 : 34, Palette.TextDark, FontWeight.Black);
        // The network's name is only stored on the node; the visible caption is the same for all
        // networks.
        tag.Tag = network;
    }

    private static Button CloseButton(Node card, Vector2 at, Action onClick)
    {
        var close = card.Place("Close", at, new Vector2(96));
        close.ShapeChild("Disc", new Vector2(48), new Vector2(96), ShapeKind.Circle, new Color(0, 0, 0, 0.45f));
        // Two equal bars on the disc's centre, turned 45 degrees either way, form the cross.
        var a = close.ShapeChild("A", new Vector2(48), new Vector2(52, 10), ShapeKind.RoundedRectangle,
            Palette.Text, 5);
        a.Rotation = 45;
        var b = close.ShapeChild("B", new Vector2(48), new Vector2(52, 10), ShapeKind.RoundedRectangle,
            Palette.Text, 5);
        b.Rotation = -45;
        // The ad's way out, and so Escape's while the ad is the topmost window.
        var button = close.AddComponent(new Button { IsBack = true });
        button.AddListener(onClick);
        return button;
    }

    private static void Pop(Node card)
    {
        // The card grows from 0.88 to slightly over full size, then settles. The last key must be
        // 1, or the card would stay scaled away from its laid-out size.
        var pop = new AnimationClip("Open").Scale(0, 0.88f).Scale(0.22f, 1.03f, Engine.Timing.Ease.OutCubic)
            .Scale(0.32f, 1f, Engine.Timing.Ease.InOutSine);
        card.AddComponent<Animator>().AddClip(pop);
        // The name has to match the clip added above.
        card.AddComponent(new PlayOnShow { Clip = "Open" });
    }

    /// <summary>
    /// Cuts after the first full stop that a space follows: "Roll the die. Win." has it at index 12
    /// and gives "Roll the die." Text without such a stop comes back whole, and other end marks are
    /// not looked for.
    /// </summary>
    private static string FirstSentence(string text)
    {
        var end = text.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? text[..(end + 1)] : text;
    }
}
