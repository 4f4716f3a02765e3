using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Settings;

/// <summary>
/// The animated settings panel: opening shows the panel and its option rows and plays the panel in;
/// closing plays it out, hides the rows after 0.4 s and gives the main popup back after 0.9 s.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string OpenParameter = "open";
    public const string LeaderboardsScreen = "Gpgs_scn";

    public Animator? settings_element;
    public Node? mainmenupopup;
    public Node? settingbg;
    public Node? soundbg;
    public Node? musicbg;
    public Node? leaderbg;
    public Node? howbg;

    public void Settings_Open()
    {
        settingbg?.SetActive(true);
        settingbg?.BringToFront();
        foreach (var row in Rows())
            row?.SetActive(true);
        settings_element?.SetBool(OpenParameter, true);
    }

    public void Settings_Close()
    {
        settings_element?.SetBool(OpenParameter, false);
        // Not cancelled by a quick reopen: the panel closes as it was asked to.
        App.Scheduler.After(0.4, Backtomain1, "Backtomain1", Node);
        App.Scheduler.After(0.9, Backtomain, "Backtomain", Node);
    }

    public void Backtomain1()
    {
        foreach (var row in Rows())
            row?.SetActive(false);
    }

    public void Backtomain()
    {
        mainmenupopup?.SetActive(true);
        settingbg?.SetActive(false);
    }

    public void CloseButton(Node widget) => widget.SetActive(false);

    public void OpenPopup(Node widget) => widget.SetActive(true);

    /// <summary>The leaderboards screen, where this build has one.</summary>
    public void GPGsGo()
    {
        if (App.Screens.IsRegistered(LeaderboardsScreen))
            App.Screens.Load(LeaderboardsScreen);
        else
            App.Log.Info("No leaderboards in this build.");
    }

    private Node?[] Rows() => [soundbg, musicbg, leaderbg, howbg];
}
