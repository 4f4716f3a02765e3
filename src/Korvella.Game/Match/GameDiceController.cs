using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Audio;
using Korvella.Game.Core;
using Korvella.Game.Table;
using Korvella.Rules;
using Korvella.Rules.Match;

namespace Korvella.Game.Match;

/// <summary>
/// The die of one board position. The local player's die (position 0) is the only one that can be
/// tapped: it draws the value, shows the roll and tells the other devices. Other dice show values
/// that arrive from other devices or from the computer seats' script.
/// </summary>
public sealed class GameDiceController : Component
{
    private static readonly AppLocal<bool> DoSix = new(false);

    public Node? arrowObject;

    /// <summary>Shows the face of the last value.</summary>
    public Node? diceValueObject;

    /// <summary>The rolling animation; its end calls <see cref="SetDiceValue"/>.</summary>
    public Node? diceAnim;

    public bool isMyDice;
    public Node? LudoController;
    public Button? button;
    public Node? notInteractable;
    public int steps;

    /// <summary>Plays the roll.</summary>
    public SoundSource? rollSound;

    private BoardController? _controller;

    /// <summary>The roll boost of the running app: the next local roll is 4 to 6 while it is set.</summary>
    public static bool doSix
    {
        get => DoSix.Value;
        set => DoSix.Value = value;
    }

    public SoundHolder? hel => SoundHolder.Current;

    public BoardController? controller => _controller ??= LudoController?.GetComponent<BoardController>();

    /// <summary>Between the start of the roll animation and the shown value.</summary>
    public bool IsRolling { get; private set; }

    /// <summary>The local player may tap the die now.</summary>
    public bool CanRoll => button is { Interactable: true } && Node.ActiveInHierarchy;

    protected override void Awake()
    {
        button ??= Node.GetComponent<Button>();
        if (button != null)
            button.Interactable = false;
    }

    // A die hidden mid-roll (its seat left) never shows a value; it must not hold the board busy.
    protected override void OnDisable() => IsRolling = false;

    /// <summary>The die's tap handler.</summary>
    public void RollDice()
    {
        if (!isMyDice || button is not { Interactable: true })
            return;
        if (TableSession.Current.FairDice && !TableSession.Current.Offline)
        {
            RequestFairRoll();
            return;
        }

        int value;
        if (doSix)
        {
            value = App.Random.Next(4, 7);
            doSix = false;
        }
        else
        {
            value = App.Random.Next(1, 7);
        }

        RollLocal(value);
    }

    /// <summary>The local player's roll of a drawn value: the match takes it, the die shows it, the others hear of it.</summary>
    internal void RollLocal(int value)
    {
        var board = controller;
        var gui = board?.gUIController;
        if (board == null || gui == null || button == null)
            return;
        if (board.Play(MatchEvent.Roll(gui.myIndex, value)) == null)
            return;
        TableController.stopBlink = true;
        gui.PauseTimers();
        button.Interactable = false;
        arrowObject?.SetActive(false);
        RollDiceStart(value);
        gui.SendEvent((byte)BoardEventCode.DiceRoll, MatchPayloads.DiceRoll(value, gui.myIndex));
    }

    /// <summary>
    /// At a fair-dice table the server draws the value: the die asks with a nonce of this device's own
    /// and rolls when the drawn value comes back, like any other seat's roll.
    /// </summary>
    private void RequestFairRoll()
    {
        var board = controller;
        var gui = board?.gUIController;
        if (board?.Match is not { Phase: TurnPhase.Rolling } match || gui == null || button == null
            || match.CurrentSeat != gui.myIndex)
            return;
        var nonce = App.Random.Next().ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
        if (!gui.TrySendEvent((byte)BoardEventCode.DiceRoll, MatchPayloads.FairRollRequest(gui.myIndex, nonce)))
            return;
        TableController.stopBlink = true;
        gui.PauseTimers();
        button.Interactable = false;
        arrowObject?.SetActive(false);
    }

    /// <summary>Starts the roll animation for a known value.</summary>
    public void RollDiceStart(int steps)
    {
        if (hel?.SoundOn ?? false)
            rollSound?.Play();
        IsRolling = true;
        diceAnim?.GetComponent<DieFace>()?.Show(steps);
        diceAnim?.SetActive(true);
        this.steps = steps;
        diceValueObject?.SetActive(false);
        var animator = diceAnim?.GetComponent<Animator>();
        if (animator == null)
        {
            SetDiceValue();
            return;
        }

        animator.Play("RollDiceAnimation");
    }

    /// <summary>Ends a roll animation without showing its value (the board is being set anew).</summary>
    internal void StopRoll()
    {
        IsRolling = false;
        diceAnim?.SetActive(false);
        diceValueObject?.SetActive(true);
    }

    /// <summary>A computer seat's roll with a value from the shared script; nothing is sent.</summary>
    public void RollDiceBot(int value)
    {
        TableController.stopBlink = true;
        controller?.gUIController?.PauseTimers();
        steps = value;
        RollDiceStart(value);
    }

    /// <summary>The end of the roll animation: the value shows, and the board looks for movable pawns.</summary>
    public void SetDiceValue()
    {
        IsRolling = false;
        if (diceValueObject?.GetComponent<DieFace>() is { } face)
            face.Show(steps);
        diceValueObject?.SetActive(true);
        diceAnim?.SetActive(false);
        var board = controller;
        board?.gUIController?.restartTimer();
        var current = MatchModel.Current.CurrentSeat;
        // Only this device's own roll and a computer seat's roll lead to a move here; a remote
        // player's choice arrives as its own event.
        if (isMyDice || (current is { isBot: true } && current.dice == Node))
            board?.HighlightPawnsToMove(0, steps);
    }

    /// <summary>Lets the current seat roll (for a computer seat: its next roll begins).</summary>
    public void EnableShot()
    {
        if (MatchModel.Current.CurrentSeat is { isBot: true })
        {
            MatchModel.Current.Board?.BotTurn(false);
            notInteractable?.SetActive(false);
            return;
        }

        if (App.Preferences.Get(DeviceOptions.Vibrations) == 0 && (hel?.VibrationOn ?? false))
            App.Vibrate();
        if (hel?.SoundOn ?? false)
            controller?.gUIController?.myTurnSource?.Play();
        notInteractable?.SetActive(false);
        if (button != null)
            button.Interactable = true;
        arrowObject?.SetActive(true);
    }

    public void DisableShot()
    {
        notInteractable?.SetActive(true);
        if (button != null)
            button.Interactable = false;
        arrowObject?.SetActive(false);
    }

    public void EnableDiceShadow() => notInteractable?.SetActive(true);

    public void DisableDiceShadow() => notInteractable?.SetActive(false);
}
