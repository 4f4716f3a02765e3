using Korvella.Game.Match;
using Korvella.Rules;

namespace Korvella.Game.Screens.GameScene;

/// <summary>A free chat phrase picked in the match: it shows in the own bubble and goes to the others.</summary>
public static class ChatPhrase
{
    public static void Send(GameGUIController gui, string phrase)
    {
        var gm = GameManager.Instance;
        if (!gm.offlineMode)
            gui.SendEvent((byte)EnumPhoton.SendChatMessage, MatchPayloads.Message(phrase, gui.myId));
        if (gui.myIndex < gui.playerObjects.Count)
            GameGUIController.ShowChatBubble(gui.playerObjects[gui.myIndex], phrase);
        gui.ShowHideChatWindow();
    }
}
