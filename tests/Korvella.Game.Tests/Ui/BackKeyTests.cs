using Korvella.Engine.Input;
using Korvella.Game.Tests.Online;

namespace Korvella.Game.Tests.Ui;

/// <summary>Escape as the back key on the login screen's dialogs: the open one closes, back to the page.</summary>
public sealed class BackKeyTests(SessionServer server) : IClassFixture<SessionServer>
{
    [Theory]
    [InlineData("EmailLoginDialog", new[] { "EmailButton" })]
    [InlineData("RegisterDialog", new[] { "EmailButton", "Register" })]
    [InlineData("ResetPasswordDialog", new[] { "EmailButton", "Forgot" })]
    [InlineData("SocialSignIn", new[] { "SocialButton" })]
    public void Escape_closes_the_open_dialog_with_its_own_close_button(string dialog, string[] taps)
    {
        using var device = new SessionDevice(server);
        device.Open();
        device.WaitUntil(() => device.Shown("LoginPage"), "the login page");
        foreach (var name in taps)
            device.Tap(name);
        Assert.True(device.Shown(dialog));

        device.Host.PressKey(Key.Escape);
        // A sign-in in the browser closes once its cancelled wait has come back to the main loop.
        device.WaitUntil(() => !device.Shown(dialog), dialog + " closes");
        Assert.True(device.Shown("LoginPage"));
        Assert.False(device.App.QuitRequested);
    }

    [Fact]
    public void Escape_on_the_login_page_asks_to_quit_and_stay_keeps_the_page()
    {
        using var device = new SessionDevice(server);
        device.Open();
        device.WaitUntil(() => device.Shown("LoginPage"), "the login page");
        device.Host.PressKey(Key.Escape);
        Assert.True(device.Shown("QuitPrompt"));
        device.Tap("No");
        Assert.False(device.Shown("QuitPrompt"));
        Assert.True(device.Shown("LoginPage"));
        Assert.False(device.App.QuitRequested);
    }
}
