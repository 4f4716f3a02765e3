using Korvella.Platform.Rooms;
using Korvella.Rules;

namespace Korvella.Game.Match;

public sealed partial class GameGUIController
{
    /// <summary>An event that waits longer than this is given up (its seat's turn never came here).</summary>
    public const float InboxPatienceSeconds = 60f;

    private const int InboxLimit = 256;

    private readonly List<(RoomEvent Event, float Waited)> _inbox = [];

    /// <summary>Events received and not yet applied or dropped.</summary>
    public int PendingEvents => _inbox.Count;

    /// <summary>Events dropped because they were wrong (bad payload, wrong sender, impossible move).</summary>
    public int DroppedEvents { get; private set; }

    /// <summary>
    /// The room's event callback. Chat, emoji and friend requests show at once. The events that change
    /// the match (dice, moves, removals, turn changes, placements) are applied in the order they
    /// arrived, each once its seat's turn has begun on this device and the board has settled, so a
    /// device that runs a little behind the sender still replays the same match.
    /// </summary>
    private void OnEvent(RoomEvent e)
    {
        switch (e.Code)
        {
            case (byte)EnumGame.DiceRoll or (byte)EnumGame.PawnMove or (byte)EnumGame.PawnRemove:
                App.Log.Debug("Received event Ludo: " + e.Code);
                Enqueue(e);
                break;
            case (byte)EnumPhoton.NextPlayerTurn or (byte)EnumPhoton.FinishedGame:
                App.Log.Debug("received event: " + e.Code);
                Enqueue(e);
                break;
            case (byte)EnumPhoton.SendChatMessage when e.Content.TryGetText(out var text):
                ReceiveChat(e, text);
                break;
            case (byte)EnumPhoton.SendChatEmojiMessage when e.Content.TryGetText(out var text):
                ReceiveEmoji(e, text);
                break;
            case (byte)EnumPhoton.AddFriend when e.Content.TryGetText(out var text):
                ReceiveAddFriend(e, text);
                break;
        }
    }

    private void Enqueue(RoomEvent e)
    {
        if (_inbox.Count >= InboxLimit)
        {
            App.Log.Warn("Too many match events waiting; event " + e.Code + " dropped.");
            DroppedEvents++;
            return;
        }

        _inbox.Add((e, 0f));
        DrainInbox(0f);
    }

    private void DrainInbox(float deltaTime)
    {
        for (var i = 0; i < _inbox.Count; i++)
            _inbox[i] = (_inbox[i].Event, _inbox[i].Waited + deltaTime);
        while (_inbox.Count > 0)
        {
            var (e, waited) = _inbox[0];
            var verdict = Handle(e);
            if (verdict == InboxVerdict.Wait)
            {
                if (waited < InboxPatienceSeconds)
                    return;
                App.Log.Warn("Match event " + e.Code + " from " + e.SenderNickname + " waited too long; dropped.");
                verdict = InboxVerdict.Drop;
            }

            _inbox.RemoveAt(0);
            if (verdict == InboxVerdict.Drop)
            {
                DroppedEvents++;
                App.Log.Warn("Match event " + e.Code + " from " + e.SenderNickname + " dropped: " + e.Content);
            }
        }
    }

    private InboxVerdict Handle(RoomEvent e)
    {
        if (e.Code is (byte)EnumGame.DiceRoll or (byte)EnumGame.PawnMove or (byte)EnumGame.PawnRemove)
            return board?.Handle(e, apply: true) ?? InboxVerdict.Wait;
        if (playerObjects.Count == 0)
            return InboxVerdict.Wait;
        if (e.Code == (byte)EnumPhoton.NextPlayerTurn)
            return HandleNextPlayerTurn(e);
        return HandleFinishedGame(e);
    }

    private InboxVerdict HandleNextPlayerTurn(RoomEvent e)
    {
        if (!e.Content.TryGetInteger(out var c) || c < 0 || c >= playerObjects.Count
            || playerObjects[c].id != e.SenderNickname)
            return InboxVerdict.Drop;
        var panel = PanelOf(playerObjects[c]);
        if (FinishWindowActive || panel is { Active: false, finished: false })
            return InboxVerdict.Drop;
        if (c != currentPlayerIndex || (board?.IsBusy ?? false))
            return InboxVerdict.Wait;
        setCurrentPlayerIndex(c);
        SetTurn();
        return InboxVerdict.Apply;
    }

    private InboxVerdict HandleFinishedGame(RoomEvent e)
    {
        if (!e.Content.TryGetText(out var id) || id != e.SenderNickname || GetPlayerPosition(id) < 0)
            return InboxVerdict.Drop;
        if (board?.IsBusy ?? false)
            return InboxVerdict.Wait;
        SetFinishGame(id, false);
        return InboxVerdict.Apply;
    }

    private void ForgetEventsOf(PlayerObject seat) => _inbox.RemoveAll(x => x.Event.SenderNickname == seat.id);
}
