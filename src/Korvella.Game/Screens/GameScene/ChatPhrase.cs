using Korvella.Engine.Components;
using Korvella.Game.Match;
using Korvella.Game.Match.Rules;

namespace Korvella.Game.Screens.GameScene;

/// <summary>A free chat phrase picked in the match: it shows in the own bubble and goes to the others.</summary>
public static class ChatPhrase
{
    public static void Send(GameGUIController gui, string phrase)
    {
        var gm = GameManager.Instance;
        if (!gm.offlineMode)
            gui.SendEvent((byte)EnumPhoton.SendChatMessage, MatchPayloads.Message(phrase, gui.myId));
        if (gui.myIndex < gui.playerObjects.Count && gui.playerObjects[gui.myIndex] is { ChatBubble: { } bubble } seat)
        {
            if (seat.ChatBubbleText?.GetComponent<Text>() is { } text)
                text.Content = phrase;
            seat.ChatBubbleText?.SetActive(true);
            seat.ChatbubbleImage?.SetActive(false);
            bubble.SetActive(true);
            bubble.GetComponent<Animator>()?.Play("MessageBubbleAnimation");
        }

        gui.ShowHideChatWindow();
    }
}
