using Korvella.Engine.Input;
using Korvella.Engine.Scene;
using Korvella.Game.Core;

namespace Korvella.Game.Account;

/// <summary>
/// The privacy notice on the very first start: until it is accepted nothing of the login screen runs.
/// Escape on the notice quits; Delete forgets the consent so the notice shows again next start.
/// </summary>
public sealed class PrivacyConsent : Component
{
    public const int Accepted = 2;

    /// <summary>The notice panel.</summary>
    public Node? privacypolicy;

    /// <summary>The screen's main content and its start-up components, off until consent is there.</summary>
    public Node? maincon;
    public Node? startscripts;

    /// <summary>The privacy-policy page the notice links to.</summary>
    public string policyAddress = "http://127.0.0.1:47180/privacy";

    public int check;

    protected override void Start()
    {
        check = App.Preferences.Get(DeviceOptions.Private);
        App.Log.Info("Got it ajhnfjfv" + check);
        var needsConsent = check == 1;
        privacypolicy?.SetActive(needsConsent);
        maincon?.SetActive(!needsConsent);
        startscripts?.SetActive(!needsConsent);
    }

    protected override void Update(float deltaTime)
    {
        if (privacypolicy is { ActiveInHierarchy: true } && App.Input.GetKeyDown(Key.Escape))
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
        privacypolicy?.SetActive(false);
        maincon?.SetActive(true);
        startscripts?.SetActive(true);
    }

    public void OpenLink() => App.OpenUrl(policyAddress);
}
