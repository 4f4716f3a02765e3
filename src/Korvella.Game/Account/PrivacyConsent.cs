using Korvella.Engine.Input;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Online;

namespace Korvella.Game.Account;

/// <summary>
/// The privacy notice on the very first start: until it is accepted nothing of the login screen runs.
/// Escape on the notice quits; Delete forgets the consent so the notice shows again next start. Its link
/// opens the privacy page of the server the game plays on (the <c>--server</c> one, the one of the settings
/// or the built-in one), which says what that server keeps.
/// </summary>
/// <param name="notice">The notice panel.</param>
/// <param name="content">The screen's main content, off until consent is there.</param>
/// <param name="startScripts">The screen's start-up components, off until consent is there.</param>
public sealed class PrivacyConsent(Node? notice, Node? content, Node? startScripts) : Component
{
    public const int Accepted = 2;

    /// <summary>Where a Korvella server serves its privacy page, under its base address.</summary>
    public const string PolicyPath = "privacy";

    private int _check;

    protected override void Start()
    {
        _check = App.Preferences.Get(DeviceOptions.Private);
        App.Log.Info("Got it ajhnfjfv" + _check);
        var needsConsent = _check == 1;
        notice?.SetActive(needsConsent);
        content?.SetActive(!needsConsent);
        startScripts?.SetActive(!needsConsent);
    }

    protected override void Update(float deltaTime)
    {
        if (notice is { ActiveInHierarchy: true } && App.Input.GetKeyDown(Key.Escape))
        {
            App.Quit();
            return;
        }

        if (App.Input.GetKeyDown(Key.Delete) && !App.Input.IsTyping)
        {
            App.Preferences.DeleteKey(DeviceOptions.Private.Key);
            App.Preferences.Save();
            App.Log.Info("Deleted");
        }
    }

    /// <summary>The notice's accept button.</summary>
    public void PressToPlay()
    {
        App.Preferences.Set(DeviceOptions.Private, Accepted);
        App.Preferences.Save();
        notice?.SetActive(false);
        content?.SetActive(true);
        startScripts?.SetActive(true);
    }

    /// <summary>The privacy page of the server at <paramref name="server"/>.</summary>
    public static string PolicyAddress(Uri server) => ServerAddress.Shown(server) + "/" + PolicyPath;

    /// <summary>
    /// The notice's link: the privacy page of the server the game plays on, opened in the browser; while the
    /// built-in server still starts, once its address is known.
    /// </summary>
    public void OpenLink()
    {
        if (App.FindSingle<OnlineClients>()?.Server is { } known)
        {
            App.OpenUrl(PolicyAddress(known));
            return;
        }

        if (App.FindSingle<OnlineServer>() is not { } server)
        {
            App.Log.Warn("No game server is set up: there is no privacy page to open.");
            return;
        }

        var app = App;
        server.Address.DeliverOrFault(app, address => app.OpenUrl(PolicyAddress(address)),
            error => app.Log.Warn("The game server did not start, so its privacy page cannot be opened: " +
                                  error.Message));
    }
}
