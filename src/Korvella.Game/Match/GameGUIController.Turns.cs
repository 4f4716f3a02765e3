using Korvella.Engine.Scene;
using Korvella.Rules;

namespace Korvella.Game.Match;

public sealed partial class GameGUIController
{
    private readonly HashSet<int> _departed = [];

    private static readonly string[] BlinkNames = ["StartYel", "StartGreen", "StartRed", "StartBlue"];

    /// <summary>The triangle that points at each board position: yellow marks the local player's.</summary>
    private Node? TriangleAt(int position) => position switch
    {
        0 => triYel,
        1 => triGreen,
        2 => triRed,
        _ => triBlue,
    };

    /// <summary>The board position of a seat on this device.</summary>
    public int PositionOf(PlayerObject seat) => Math.Max(0, Array.IndexOf(PlayersDices, seat.dice));

    /// <summary>Gives the turn to the seat at <see cref="currentPlayerIndex"/>.</summary>
    public void SetTurn()
    {
        var gm = GameManager.Instance;
        if (playerObjects.Count == 0)
            return;
        stopBlink = false;
        foreach (var seat in playerObjects)
            seat.dice?.GetComponent<GameDiceController>()?.EnableDiceShadow();
        var current = playerObjects[currentPlayerIndex];
        current.dice?.GetComponent<GameDiceController>()?.DisableDiceShadow();
        gm.currentPlayer = current;
        // Every seat's turn is marked by the triangle at its position, so the table always reads.
        Blink(PositionOf(current));
        if (current.id == myId)
            SetMyTurn();
        else if (current.isBot)
            BotTurn();
        else
            SetOpponentTurn();
        TurnStarted?.Invoke(current);
    }

    /// <summary>Raised when a seat's turn begins on this device.</summary>
    public event Action<PlayerObject>? TurnStarted;

    public void SetMyTurn()
    {
        GameManager.Instance.isMyTurn = true;
        board?.setMyTurn();
        StartTimer();
    }

    public void SetOpponentTurn()
    {
        if (SoundOn)
            oppoTurnSource?.Play();
        GameManager.Instance.isMyTurn = false;
        StartTimer();
    }

    public void BotTurn()
    {
        if (SoundOn)
            oppoTurnSource?.Play();
        GameManager.Instance.isMyTurn = false;
        StartTimer();
        GameManager.Instance.miniGame?.BotTurn(true);
    }

    /// <summary>Shows the current seat's countdown and hides the others.</summary>
    public void StartTimer()
    {
        var current = GameManager.Instance.currentPlayer;
        foreach (var seat in playerObjects)
            seat.timer?.SetActive(seat == current);
    }

    public void restartTimer() => CurrentTimer?.restartTimer();

    public void PauseTimers() => CurrentTimer?.Pause();

    public void StopTimers()
    {
        foreach (var seat in playerObjects)
            seat.timer?.SetActive(false);
    }

    private UpdatePlayerTimer? CurrentTimer =>
        GameManager.Instance.currentPlayer?.timer?.GetComponent<UpdatePlayerTimer>();

    /// <summary>
    /// The next seat after <paramref name="current"/> that still plays; <paramref name="current"/> itself if none.
    /// </summary>
    public void setCurrentPlayerIndex(int current)
    {
        var n = playerObjects.Count;
        if (n == 0)
            return;
        var next = current;
        for (var k = 1; k <= n; k++)
        {
            var candidate = (current + k) % n;
            if (PanelOf(playerObjects[candidate]) is { Active: true })
            {
                next = candidate;
                break;
            }
        }

        currentPlayerIndex = next;
        GameManager.Instance.currentPlayer = playerObjects[next];
    }

    /// <summary>
    /// Ends the current turn: a computer seat's on every device silently, the local player's with an event.
    /// </summary>
    public void SendFinishTurn()
    {
        if (FinishWindowActive || ActivePlayersInRoom < 2)
            return;
        if (GameManager.Instance.currentPlayer is { isBot: true })
        {
            BotDelay();
            return;
        }

        SendEvent((byte)EnumPhoton.NextPlayerTurn, myIndex);
        App.Log.Info("PLAYER BEFORE: " + currentPlayerIndex);
        setCurrentPlayerIndex(myIndex);
        App.Log.Info("PLAYER AFTER: " + currentPlayerIndex);
        SetTurn();
        board?.setOpponentTurn();
    }

    public void BotDelay()
    {
        if (FinishWindowActive)
            return;
        setCurrentPlayerIndex(currentPlayerIndex);
        SetTurn();
    }

    /// <summary>A seat's player is gone: the turn moves past it, its panel says so, its pawns go home.</summary>
    public void setPlayerDisconnected(int i)
    {
        // A seat leaves once: a second report of the same departure changes nothing.
        if (i < 0 || i >= playerObjects.Count || !_departed.Add(i))
            return;
        requiredToStart--;
        if (FinishWindowActive)
            return;
        var seat = playerObjects[i];
        var panel = PanelOf(seat);
        if (panel == null)
            return;
        if (!panel.finished)
            ActivePlayersInRoom--;
        App.Log.Info("Active players: " + ActivePlayersInRoom);
        ForgetEventsOf(seat);
        var wasCurrent = i == currentPlayerIndex;
        panel.PlayerLeftRoom();
        seat.dice?.SetActive(false);
        seat.timer?.SetActive(false);
        if (!panel.finished)
        {
            foreach (var pawn in seat.pawns.Select(p =>
                p.GetComponent<LudoPawnController>()).OfType<LudoPawnController>())
                pawn.SendBackToBase();
        }

        if (wasCurrent && ActivePlayersInRoom > 1)
        {
            setCurrentPlayerIndex(i);
            if (AllPlayersReady)
                SetTurn();
        }
    }

    /// <summary>The room's player-left callback.</summary>
    private void OnPlayerLeft(Platform.Rooms.RoomMember member)
    {
        App.Log.Info("Player disconnected: " + member.Nickname);
        var index = GetPlayerPosition(member.Nickname);
        if (index >= 0)
            setPlayerDisconnected(index);
        CheckPlayersIfShouldFinishGame();
    }

    // ---- blinking triangles ----

    private void Blink(int position)
    {
        for (var p = 0; p < 4; p++)
        {
            if (p == position)
                continue;
            CancelInvoke(BlinkNames[p]);
            TriangleAt(p)?.SetActive(false);
        }

        CancelInvoke(BlinkNames[position]);
        var triangle = TriangleAt(position);
        if (triangle == null)
            return;
        InvokeRepeating(BlinkNames[position], 0, 0.3, () => triangle.SetActive(!triangle.ActiveSelf));
    }

    public void StartYel() => Toggle(triYel);

    public void StartGreen() => Toggle(triGreen);

    public void StartBlue() => Toggle(triBlue);

    public void StartRed() => Toggle(triRed);

    private static void Toggle(Node? triangle) => triangle?.SetActive(!triangle.ActiveSelf);

    private void StopAllBlinks()
    {
        for (var p = 0; p < 4; p++)
        {
            CancelInvoke(BlinkNames[p]);
            TriangleAt(p)?.SetActive(false);
        }
    }
}
