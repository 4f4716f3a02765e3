using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>
/// "Leave Korvella?": the back key's last stop on a screen with nothing left to go back to (the menus and
/// the login page). Escape opens it; QUIT closes the app, STAY (or Escape again) puts it away.
/// </summary>
public static class QuitPrompt
{
    /// <summary>The prompt's node.</summary>
    public const string NodeName = "QuitPrompt";

    /// <summary>Builds the prompt (hidden) on <paramref name="root"/> with the back-key handler that opens it.</summary>
    public static Node Build(Node root)
    {
        QuitPromptBack? back = null;
        var prompt = Dialog.Build(root, NodeName, "Leave Korvella?", "Do you want to quit the game?",
            new Dialog.Choice("Yes", "QUIT", Palette.Red, () => back!.Okbutton()),
            new Dialog.Choice("No", "STAY", Palette.Green, () => back!.CloseBtn(), IsBack: true));
        back = root.AddComponent(new QuitPromptBack { BackPopup = prompt });
        prompt.AddComponent(new DialogBack { Sc = prompt });
        return prompt;
    }
}
