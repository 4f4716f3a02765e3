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

    /// <summary>The card's animator, which plays the panel in and out on <see cref="OpenParameter"/>.</summary>
    public required Animator Card { get; init; }

    /// <summary>The menu's main panel, shown again once the panel has closed; none outside the menu.</summary>
    public Node? MainMenu { get; init; }

    /// <summary>The window the panel is in.</summary>
    public required Node Window { get; init; }

    /// <summary>The option rows, shown on opening and hidden while the panel closes.</summary>
    public IReadOnlyList<Node> Rows { get; init; } = [];

    public void Settings_Open()
    {
        Window.SetActive(true);
        Window.BringToFront();
        foreach (var row in Rows)
            row.SetActive(true);
        Card.SetBool(OpenParameter, true);
    }

    public void Settings_Close()
    {
        Card.SetBool(OpenParameter, false);
        // Not cancelled by a quick reopen: the panel closes as it was asked to.
        App.Scheduler.After(0.4, Backtomain1, "Backtomain1", Node);
        App.Scheduler.After(0.9, Backtomain, "Backtomain", Node);
    }

    public void Backtomain1()
    {
        foreach (var row in Rows)
            row.SetActive(false);
    }

    public void Backtomain()
    {
        MainMenu?.SetActive(true);
        Window.SetActive(false);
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
}
