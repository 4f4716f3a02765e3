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

    private Button? _button;
    private int _steps;

    /// <summary>Points at the die while the local player may roll.</summary>
    public Node? Arrow { get; init; }

    /// <summary>Shows the face of the last value.</summary>
    public Node? ValueFace { get; init; }

    /// <summary>The rolling animation; its end calls <see cref="SetDiceValue"/>.</summary>
    public Node? RollFace { get; init; }

    /// <summary>The die of this device's own seat, the only one that can be tapped.</summary>
    public bool IsMine { get; init; }

    public BoardController? Board { get; init; }

    /// <summary>The die's tap target.</summary>
    public Button? RollButton { get => _button; init => _button = value; }

    /// <summary>The shade over a die that may not roll.</summary>
    public Node? Shade { get; init; }

    /// <summary>Plays the roll.</summary>
    public SoundSource? RollSound { get; init; }

    /// <summary>The roll boost of the running app: the next local roll is 4 to 6 while it is set.</summary>
    public static bool doSix
    {
        get => DoSix.Value;
        set => DoSix.Value = value;
    }

    public SoundHolder? Hel => SoundHolder.Current;

    /// <summary>Between the start of the roll animation and the shown value.</summary>
    public bool IsRolling { get; private set; }

    /// <summary>The local player may tap the die now.</summary>
    public bool CanRoll => _button is { Interactable: true } && Node.ActiveInHierarchy;

    protected override void Awake()
    {
        _button ??= Node.GetComponent<Button>();
        if (_button != null)
            _button.Interactable = false;
    }

    // A die hidden mid-roll (its seat left) never shows a value; it must not hold the board busy.
    protected override void OnDisable() => IsRolling = false;

    /// <summary>The die's tap handler.</summary>
    public void RollDice()
    {
        if (!IsMine || _button is not { Interactable: true })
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
        var board = Board;
        var gui = board?.Table;
        if (board == null || gui == null || _button == null)
            return;
        if (board.Play(MatchEvent.Roll(gui.MyIndex, value)) == null)
            return;
        TableController.stopBlink = true;
        gui.PauseTimers();
        _button.Interactable = false;
        Arrow?.SetActive(false);
        RollDiceStart(value);
        gui.SendEvent((byte)BoardEventCode.DiceRoll, MatchPayloads.DiceRoll(value, gui.MyIndex));
    }

    /// <summary>
    /// At a fair-dice table the server draws the value: the die asks with a nonce of this device's own
    /// and rolls when the drawn value comes back, like any other seat's roll.
    /// </summary>
    private void RequestFairRoll()
    {
        var board = Board;
        var gui = board?.Table;
        if (board?.Match is not { Phase: TurnPhase.Rolling } match || gui == null || _button == null
            || match.CurrentSeat != gui.MyIndex)
            return;
        var nonce = App.Random.Next().ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
        if (!gui.TrySendEvent((byte)BoardEventCode.DiceRoll, MatchPayloads.FairRollRequest(gui.MyIndex, nonce)))
            return;
        TableController.stopBlink = true;
        gui.PauseTimers();
        _button.Interactable = false;
        Arrow?.SetActive(false);
    }

    /// <summary>Starts the roll animation for a known value.</summary>
    public void RollDiceStart(int steps)
    {
        if (Hel?.SoundOn ?? false)
            RollSound?.Play();
        IsRolling = true;
        RollFace?.GetComponent<DieFace>()?.Show(steps);
        RollFace?.SetActive(true);
        _steps = steps;
        ValueFace?.SetActive(false);
        var animator = RollFace?.GetComponent<Animator>();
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
        RollFace?.SetActive(false);
        ValueFace?.SetActive(true);
    }

    /// <summary>The end of the roll animation: the value shows, and the board looks for movable pawns.</summary>
    public void SetDiceValue()
    {
        IsRolling = false;
        if (ValueFace?.GetComponent<DieFace>() is { } face)
            face.Show(_steps);
        ValueFace?.SetActive(true);
        RollFace?.SetActive(false);
        var board = Board;
        board?.Table?.RestartTimer();
        // Only this device's own roll leads to a move here; another player's choice arrives as its own
        // event, and the match has played a computer seat's already.
        if (IsMine)
            board?.HighlightPawnsToMove(0, _steps);
    }

    /// <summary>Lets the local player roll.</summary>
    public void EnableShot()
    {
        if (App.Preferences.Get(DeviceOptions.Vibrations) == 0 && (Hel?.VibrationOn ?? false))
            App.Vibrate();
        if (Hel?.SoundOn ?? false)
            Board?.Table?.MyTurnSound?.Play();
        Shade?.SetActive(false);
        if (_button != null)
            _button.Interactable = true;
        Arrow?.SetActive(true);
    }

    public void DisableShot()
    {
        Shade?.SetActive(true);
        if (_button != null)
            _button.Interactable = false;
        Arrow?.SetActive(false);
    }

    public void EnableDiceShadow() => Shade?.SetActive(true);

    public void DisableDiceShadow() => Shade?.SetActive(false);
}
