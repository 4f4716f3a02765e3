using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

#pragma warning disable CS8981 // the back-key prompt keeps its established lower-case name

/// <summary>On the back key: shows the quit prompt, whose buttons quit the app or close the prompt.</summary>
public sealed class QuitPromptBack : BackKeyHandler
{
    public required Node BackPopup { get; init; }

    protected override bool IsCovered => BackPopup.ActiveSelf || base.IsCovered;

    protected override void OnBack() => BackPopup.SetActive(true);

    public void Okbutton() => App.Quit();

    public void CloseBtn() => BackPopup.SetActive(false);
}
