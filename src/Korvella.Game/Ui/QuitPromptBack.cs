using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

#pragma warning disable CS8981 // the back-key prompt keeps its established lower-case name

/// <summary>On the back key: shows the quit prompt, whose buttons quit the app or close the prompt.</summary>
public sealed class QuitPromptBack : BackKeyHandler
{
    public required Node backPopup { get; init; }

    protected override bool IsCovered => backPopup.ActiveSelf || base.IsCovered;

    protected override void OnBack() => backPopup.SetActive(true);

    public void okbutton() => App.Quit();

    public void closeBtn() => backPopup.SetActive(false);
}
