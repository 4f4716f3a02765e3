/*
 * Builds the menu's header bar, the title art and the dialog layer that outlives the menu, and
 * holds the gold colours and the coin drawing that the other builders of this class share. Header
 * taps go straight to the menu controller, while the returned picture and name let the owner
 * rewrite them when the profile changes. Shapes are layered by the order in which they are added,
 * so shadows and backs come before faces. The dialog layer's handlers must not hold on to one
 * menu, because the layer stays when the menu goes.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;
using Korvella.Game.Content;
using Korvella.Game.Profile;
using Korvella.Game.Ui;

namespace Korvella.Game.Menu;

public static partial class MenuSceneScreen
{
    /// <summary>
    /// Also colours the fee box, the reward hint and the rating stars, so a change here reaches
    /// beyond the header.
    /// </summary>
    private static readonly Color Gold = Color.Hex("#FFC94A");
    private static readonly Color GoldDark = Color.Hex("#D98E04");

    /// <summary>
    /// The bar along the top: the avatar (opens the profile editor), the name with its rename button, the
    /// coins with the shop's plus, and settings.
    /// </summary>
    private static MenuHeaderParts BuildHeader(Node root, MainMenuController menu)
    {
        var size = new Vector2(1040, 200);
        var header = root.Place("Header", new Vector2(540, 130), size);
        // The shadow has the bar's size but sits 12 lower, so once the face covers it only a strip
        // along the bottom shows.
        header.ShapeChild("Shadow", size / 2 + new Vector2(0, 12), size, ShapeKind.RoundedRectangle,
            new Color(0, 0, 0, 0.3f), 60);
        header.ShapeChild("Face", size / 2, size, ShapeKind.RoundedRectangle, Palette.Panel, 60);
        header.ShapeChild("Shine", new Vector2(size.X / 2, 50), new Vector2(size.X - 40, 70),
            ShapeKind.RoundedRectangle, Color.White.WithAlpha(0.05f), 35);

        var avatar = header.Place("AvatarButton", new Vector2(110, 100), new Vector2(164));
        // Nested circles make the frame: 164 across in the accent colour, 150 inside it, which
        // leaves a ring of 7, and then the picture at 146, cropped to a circle.
        avatar.Shape(ShapeKind.Circle, Palette.Accent);
        avatar.ShapeChild("Inner", new Vector2(82), new Vector2(150), ShapeKind.Circle, Palette.PanelLight);
        var picture = avatar.Place("Picture", new Vector2(82), new Vector2(146)).AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.ClipCircle = true;
        // Falls back to the running app when the root has none of its own.
        var app = root.App ?? Korvella.Engine.App.RequireCurrent;
        // A profile without a picture gets the asset avatar of index 0.
        picture.Texture = PlayerProfile.Current.Avatar ?? AssetPictures.TryAvatar(app, 0);
        avatar.AddComponent<Button>().AddListener(menu.OpenEditProfile);

        // A missing name shows as empty text. The box starts at 375 - 165 = 210, the same left
        // edge as the rename button below (300 - 90), so the left-aligned name lines up with it.
        var name = header.LabelChild("PlayerName", new Vector2(375, 70), new Vector2(330, 70), PlayerProfile.Current.Name ?? "", 50,
            Palette.Text, FontWeight.Black, TextAlign.Left);
        name.ShrinkToFit = true;
        name.Shadow = new Vector2(0, 3);
        header.ButtonChild("ChangeName", new Vector2(300, 146), new Vector2(180, 58), "RENAME", Palette.PanelLight,
            menu.ShowChangeDialog, 30);

        var pill = header.Place("CoinsPill", new Vector2(710, 100), new Vector2(330, 100));
        pill.ShapeChild("Back", new Vector2(165, 50), new Vector2(330, 100), ShapeKind.RoundedRectangle,
            Palette.BackgroundBottom.WithAlpha(0.9f), 50);
        Coin(pill, "Coin", new Vector2(52, 50), 76);
        var coins = pill.LabelChild("Coins", new Vector2(170, 50), new Vector2(170, 80),
            CoinAmount.Format(PlayerProfile.Current.Data.GetCoins()), 46, Gold, FontWeight.Black);
        coins.ShrinkToFit = true;
        // The label starts with the balance at build time; the counter component holds the label
        // from then on.
        pill.AddComponent(new CoinCounter { Label = coins });
        // The whole pill opens the shop, not just the plus on it, which gives a larger target for
        // the same action.
        pill.AddComponent<Button>().AddListener(menu.OpenShop);
        var plus = pill.ButtonChildParts("AddCoins", new Vector2(284, 50), new Vector2(76, 76), "+", Palette.Green,
            menu.OpenShop, 56);
        plus.Face.Shape = ShapeKind.Circle;

        var gear = header.Place("SettingsButton", new Vector2(950, 100), new Vector2(120));
        gear.Shape(ShapeKind.Circle, Palette.PanelLight);
        for (var t = 0; t < 8; t++)
        {
            // Eight teeth stand 45 degrees apart, 29 from the gear's centre. The angle is in
            // radians for Cos and Sin, while Rotation below takes degrees.
            var angle = t * MathF.PI / 4;
            var tooth = gear.ShapeChild("Tooth" + t, new Vector2(60) + 29 * new Vector2(MathF.Cos(angle),
                MathF.Sin(angle)), new Vector2(20, 22), ShapeKind.RoundedRectangle, Palette.Text, 4);
            // The extra 90 turns a tooth's 22-long side outwards. It then reaches from 18 to 40
            // from the centre, so 9 show beyond the body's radius of 31. For t = 0 the tooth sits
            // at (89, 60), turned by 90.
            tooth.Rotation = t * 45 + 90;
        }

        gear.ShapeChild("Body", new Vector2(60), new Vector2(62), ShapeKind.Circle, Palette.Text);
        // The hole is no cut-out but a disc in the button's own colour, so the two colours have to
        // change together.
        gear.ShapeChild("Hole", new Vector2(60), new Vector2(26), ShapeKind.Circle, Palette.PanelLight);
        gear.AddComponent<Button>().AddListener(menu.OpenSettings);
        return new MenuHeaderParts(header, picture, name);
    }

    /// <summary>The title art of the home page.</summary>
    private static Node BuildTitle(Node root)
    {
        var title = root.Place("GameTitle", new Vector2(540, 380), new Vector2(1000, 200));
        var mark = title.Place("Mark", new Vector2(500, 30), new Vector2(90));
        mark.Rotation = 45;
        Color[] quarters = [Palette.Red, Palette.Blue, Palette.Green, Palette.Yellow];
        for (var q = 0; q < 4; q++)
        {
            // The quarters go round from the top left: (22, 22), (68, 22), (68, 68), (22, 68). At
            // 42 wide they leave a gap of 4, and the mark's rotation of 45 stands the square on
            // its corner.
            var at = new Vector2(q is 0 or 3 ? 22 : 68, q < 2 ? 22 : 68);
            mark.ShapeChild($"Quarter{q}", at, new Vector2(42), ShapeKind.RoundedRectangle, quarters[q], 10);
        }

        // The keys are absolute positions: the first and last equal the place where the mark was
        // put, so the loop closes without a jump, and moving the mark means changing them too. It
        // rises 12 in 1.6 seconds and sinks back by 3.2.
        var bob = new AnimationClip("Bob", loop: true) { Ambient = true }.Position(0, new Vector2(500, 30))
            .Position(1.6f, new Vector2(500, 18), Ease.InOutSine).Position(3.2f, new Vector2(500, 30), Ease.InOutSine);
        mark.AddComponent<Animator>().AddClip(bob).Play("Bob");
        var text = title.LabelChild("Title", new Vector2(500, 130), new Vector2(1000, 140), "KORVELLA", 128,
            Palette.Accent, FontWeight.Black);
        text.Shadow = new Vector2(0, 8);
        text.ShadowColor = Color.Hex("#0B0620").WithAlpha(0.6f);
        title.LabelChild("Subtitle", new Vector2(500, 215), new Vector2(1000, 50), "Ludo with friends, online", 40,
            Palette.Text.WithAlpha(0.8f), FontWeight.Bold);
        return title;
    }

    /// <summary>A gold coin with a rim and a star.</summary>
    private static Node Coin(Node parent, string name, Vector2 at, float size)
    {
        // Each measure is a share of the size, so the coin keeps its look at 76 or 90. The face is
        // shifted up by 4 percent, which leaves more dark edge below than above: at size 90, about
        // 8 against 1.
        var coin = parent.Place(name, at, new Vector2(size));
        coin.Shape(ShapeKind.Circle, GoldDark);
        coin.ShapeChild("Face", new Vector2(size / 2, size / 2 - size * 0.04f), new Vector2(size * 0.9f),
            ShapeKind.Circle, Gold);
        coin.ShapeChild("Rim", new Vector2(size / 2, size / 2 - size * 0.04f), new Vector2(size * 0.66f),
            ShapeKind.Ring, GoldDark.WithAlpha(0.7f)).RequireComponent<Image>().Thickness = size * 0.06f;
        var star = coin.ShapeChild("Star", new Vector2(size / 2, size / 2 - size * 0.04f), new Vector2(size * 0.4f),
            ShapeKind.Star, GoldDark);
        star.RequireComponent<Image>().StarPoints = 5;
        return coin;
    }

    /// <summary>The dialog layer of the run, made with the first menu and kept on every screen after it.</summary>
    private static DialogLayer EnsureDialogLayer(Korvella.Engine.App app) =>
        DialogLayer.Ensure(app, node =>
        {
            // The handlers below capture this variable and read it when tapped. It is assigned
            // only at the end, because the layer is created from the finished dialogs.
            DialogLayer layer = null!;
            var notEnoughCoins = Dialog.BuildParts(node, "NotEnoughCoins", "Not enough coins",
                DialogLayer.TableNeedsMoreCoins,
                new Dialog.Choice("NotEnoughCoinsOk", "OK", Palette.PanelLight,
                    () => layer.NotEnoughCoins!.SetActive(false), IsBack: true),
                new Dialog.Choice("NotEnoughCoinsShop", "GET COINS", Palette.Green, () =>
                {
                    layer.NotEnoughCoins!.SetActive(false);
                    // The menu is looked up at the tap instead of being captured, since the first
                    // menu may be gone by then. With no live menu the button just closes the
                    // dialog.
                    if (Korvella.Engine.App.RequireCurrent.FindLive<MainMenuController>() is { } menu)
                        menu.OpenShop();
                }));
            // Title and text start empty, and the layer keeps the whole set of parts, so the same
            // window can serve different messages.
            var notice = Dialog.BuildParts(node, "Notice", "", "",
                new Dialog.Choice("NoticeOk", "OK", Palette.Green, () => layer.Notice!.Window.SetActive(false),
                    IsBack: true));
            // Both choices only call the layer, which decides what the answer does, because the
            // question is not known while building.
            var confirmation = Dialog.BuildParts(node, "Confirmation", "", "",
                new Dialog.Choice("ConfirmationCancel", "CANCEL", Palette.PanelLight, () => layer.CloseQuestion(),
                    IsBack: true),
                new Dialog.Choice("ConfirmationOk", "OK", Palette.Green, () => layer.Confirm()));
            layer = node.AddComponent(new DialogLayer
            {
                NotEnoughCoins = notEnoughCoins.Window, NotEnoughCoinsMessage = notEnoughCoins.Message,
                Notice = notice, Confirmation = confirmation,
            });
            return layer;
        });
}
