using Korvella.Engine.Input;
using Korvella.Engine.Scene;
using Korvella.Game.Core;
using Korvella.Game.Online;

namespace Korvella.Game.Account;

/// <summary>
/// The privacy notice on the very first start: until it is accepted nothing of the login screen runs.
/// Escape on the notice quits; Delete forgets the consent so the notice shows again next start.
/// </summary>
/// <param name="notice">The notice panel.</param>
/// <param name="content">The screen's main content, off until consent is there.</param>
/// <param name="startScripts">The screen's start-up components, off until consent is there.</param>
public sealed class PrivacyConsent(Node? notice, Node? content, Node? startScripts) : Component
{
    public const int Accepted = 2;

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

    public void OpenLink() => App.OpenUrl(PolicyAddress().ToString());

    /// <summary>The privacy-policy page the notice links to, on the server this app plays on.</summary>
    private Uri PolicyAddress() =>
        new(App.FindSingle<OnlineServer>()?.AddressIfReady
            ?? new Uri($"http://127.0.0.1:{OnlineServer.DefaultEmbeddedPort}/"), "privacy");
}
