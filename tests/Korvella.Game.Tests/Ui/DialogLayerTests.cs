/*
 * Drives the app's dialog layer through an offline menu and checks how long it lives and how its
 * coin, notice and confirmation dialogs behave. Each test fetches DialogLayer.instance inside
 * app.Run, calls the layer there, and steps the host so that closing and destroying can take
 * effect. What has to stay right is the single instance and the pending action of a question,
 * which a newer question replaces and a screen change drops.
 */
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Account;
using Korvella.Game.Local;
using Korvella.Game.Menu;
using Korvella.Game.Tests.Menu;
using Korvella.Game.Ui;

namespace Korvella.Game.Tests.Ui;

/// <summary>The dialog layer of the run: one per app, kept across screens, closed by a screen change.</summary>
public sealed class DialogLayerTests
{
    [Fact]
    public void One_layer_lives_across_screens_and_a_second_copy_removes_itself()
    {
        using var menu = new OfflineMenu();
        var app = menu.Host.App;
        var layer = app.Run(() => DialogLayer.instance)!;
        Assert.NotNull(layer);
        // The main menu uses the layer's own dialog object, not a copy of it.
        Assert.Same(layer.NotEnoughCoins, app.Run(() => app.FindLive<MainMenuController>()!.NotEnoughCoinsDialog));

        app.Run(DialogLayer.ShowNotEnoughCoins);
        Assert.True(menu.Shown("NotEnoughCoins"));
        // Goes to another screen and back, with frames after each load so the change is finished
        // before the layer is compared.
        app.Screens.Load(LocalScreens.Menu);
        menu.Host.Step(3);
        app.Screens.Load(LoginScreens.MenuScene);
        menu.Host.Step(3);
        Assert.Same(layer, app.Run(() => DialogLayer.instance));
        Assert.False(layer.IsDestroyed);
        // The screen changed twice: the dialog opened on the first menu is closed.
        Assert.False(menu.Shown("NotEnoughCoins"));
        Assert.Single(app.AllNodes, n => n.Name == DialogLayer.NodeName);

        var copy = new Node("SecondLayer");
        app.Run(() =>
        {
            app.MakePersistent(copy);
            copy.AddComponent(new DialogLayer());
        });
        // No screen is loaded here, so the copy's removal comes from the layer component itself,
        // and the first instance must stay registered.
        menu.Host.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(layer, app.Run(() => DialogLayer.instance));
    }

    [Fact]
    public void A_notice_shows_the_title_and_message_it_was_given_until_its_button_closes_it()
    {
        using var menu = new OfflineMenu();
        var app = menu.Host.App;
        var layer = app.Run(() => DialogLayer.instance)!;
        Assert.False(menu.Shown("Notice"));

        app.Run(() => layer.ShowNotice("Coins added", "100 coins are yours."));
        menu.Host.Step();
        var notice = app.Find("Notice")!;
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal("Coins added", notice.FindDescendant("Title")!.RequireComponent<Text>().Content);
        Assert.Equal("100 coins are yours.", notice.FindDescendant("Message")!.RequireComponent<Text>().Content);

        // Called while the first notice is still open: the same node takes the new text at once,
        // without a frame in between.
        app.Run(() => layer.ShowNotice("Time is up", "Your turn passed."));
        Assert.Equal("Time is up", notice.FindDescendant("Title")!.RequireComponent<Text>().Content);
        menu.Host.Tap(notice.FindDescendant("NoticeOk")!);
        menu.Host.Step();
        Assert.False(menu.Shown("Notice"));
    }

    [Fact]
    public void A_question_does_its_action_only_on_its_yes_and_never_after_a_screen_change_or_a_newer_question()
    {
        using var menu = new OfflineMenu();
        var app = menu.Host.App;
        var layer = app.Run(() => DialogLayer.instance)!;
        var done = new List<string>();

        app.Run(() => layer.Ask("Sell it?", "Sell the old one?", "SELL", () => done.Add("old")));
        // Asked while the first question is open, so it must replace both the text and the action.
        app.Run(() => layer.Ask("Buy it?", "Buy the new one?", "BUY", () => done.Add("new")));
        var question = app.Find("Confirmation")!;
        Assert.True(question.ActiveInHierarchy);
        Assert.Equal("Buy the new one?", question.FindDescendant("Message")!.RequireComponent<Text>().Content);
        Assert.Equal("BUY",
            question.FindDescendant("ConfirmationOk")!.FindDescendant("Caption")!.RequireComponent<Text>().Content);
        menu.Host.Tap(question.FindDescendant("ConfirmationOk")!);
        menu.Host.Step();
        // The whole list is compared: the old action did not run, and the new one ran exactly
        // once.
        Assert.Equal(["new"], done);
        Assert.False(menu.Shown("Confirmation"));

        app.Run(() => layer.Ask("Buy it?", "Buy another?", "BUY", () => done.Add("after the screen change")));
        app.Screens.Load(LocalScreens.Menu);
        menu.Host.Step(3);
        Assert.False(menu.Shown("Confirmation"));
        // The hidden button cannot be tapped, so Confirm is called directly. The unchanged list
        // proves that the screen change dropped the action and did not merely hide the dialog.
        app.Run(layer.Confirm);
        Assert.Equal(["new"], done);
    }
}
