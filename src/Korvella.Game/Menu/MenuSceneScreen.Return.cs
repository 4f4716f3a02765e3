using Korvella.Engine.Scene;
using Korvella.Game.Ui;

namespace Korvella.Game.Menu;

public static partial class MenuSceneScreen
{
    /// <summary>The dialog that offers a seat the server still keeps after a drop, and what asks for it.</summary>
    private static void BuildReturnOffer(Node root)
    {
        var offer = new TableReturnOffer();
        var dialog = Dialog.BuildParts(root, TableReturnOffer.DialogName, TableReturnOffer.Title, "",
            new Dialog.Choice("LeaveTable", "LEAVE", Palette.PanelLight, offer.Decline),
            new Dialog.Choice("ReturnToTable", "RETURN", Palette.Green, offer.Accept));
        offer.Dialog = dialog;
        root.AddComponent(offer);
    }
}
