using Korvella.Engine.Components;
using Korvella.Engine.Input;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;
using Korvella.Game.Ads;
using Korvella.Game.Analytics;
using Korvella.Game.Audio;

namespace Korvella.Game.Local;

/// <summary>
/// The local game: two to four people pass the device round, roll the die and move their pawns.
/// Driven by the die, the sixteen pawn buttons, the end of every pawn movement (the settlement),
/// a delayed step after each roll and a repeating turn-indicator timer.
/// </summary>
public sealed class LocalGameController : Component
{
    public const float PawnSpeed = 125f;
    public const double MovablePawnsDelay = 0.8;
    public const double GameOverDelay = 1.5;
    public const double BlinkInterval = 0.3;
    public const string Star = "Star";

    private static readonly Key[] PawnKeys = [Key.D1, Key.D2, Key.D3, Key.D4];
    private readonly Dictionary<string, LocalSide> _sides = [];
    private LocalSide? _dieSide;
    private readonly List<string> _finishOrder = [];

    // The cell under the last mover, read at each settlement.
    private string _lastMoverCell = "none";
    private Random _random = null!;
    private SoundHolder? _sounds;

    /// <summary>Colour whose turn it is, or "NONE" when the game is over.</summary>
    public string PlayerTurn { get; private set; } = LocalRules.Red;

    /// <summary>Value of the current roll, 1 to 6; 0 between settlement and roll.</summary>
    public int RolledValue { get; private set; }

    /// <summary>The pawn that last left its starting spot or moved along the track, or "none".</summary>
    public string LastMover { get; private set; } = "none";

    public required Node diceRoll { get; init; }
    public required Button DiceRollButton { get; init; }

    /// <summary>The die faces for 1 to 6; at most one is visible.</summary>
    public required IReadOnlyList<Node> DiceFaces { get; init; }

    public required Node ConfirmScreen { get; init; }
    public required Node GameCompletedScreen { get; init; }

    /// <summary>Shows who finished, in order, on the game-over dialog.</summary>
    public Text? ResultText { get; init; }

    /// <summary>The flash and sound a capture gets; the registry's own capture sound plays silently.</summary>
    public CaptureCue? CaptureCue { get; init; }

    public required SoundSource DiceAudio { get; init; }
    public required SoundSource PawnAudio { get; init; }

    public int Players { get; private set; }

    public IReadOnlyDictionary<string, LocalSide> Sides => _sides;

    /// <summary>The colours in the order they finished.</summary>
    public IReadOnlyList<string> FinishOrder => _finishOrder;

    public bool IsMoving { get; private set; }

    /// <summary>Raised at the end of every settlement, once the pawns stand where the rules put them.</summary>
    public event Action? Settled;

    public void AddSide(LocalSide side) => _sides[side.Colour] = side;

    public LocalSide Side(string colour) => _sides[colour];

    public IEnumerable<LocalSide> SidesInPlay => LocalRules.TurnOrder(Players).Select(c => _sides[c]);

    /// <summary>Gives the die to <paramref name="colour"/> as if the turn had passed to it (tests set up positions).</summary>
    internal void HandTurnTo(string colour) => PlayerTurn = colour;

    /// <summary>Sets the value of the roll under way, as a loaded die would (tests choose the rolls).</summary>
    internal void LoadRoll(int value) => RolledValue = value;

    // ---- creation ----

    protected override void Start()
    {
        AnalyticsContainer.Of(App).LocalPlayerEntered();
        // Once the ads' files are read in the background: making the ads would hold up this frame, which may
        // be the app's first, and the screen shows none of them yet.
        AdServices.Of(App).WhenReady(ads => ads.LoadAd(AdLocation.GameStart));
        _sounds = SoundHolder.Of(App);
        App.VSyncCount = 1;
        App.TargetFrameRate = 30;
        Players = Math.Clamp(LocalMenuController.howManyPlayers, 2, 4);

        // At creation only red's turn flag is set, so only red's first label is written.
        Side(LocalRules.Red).Turn = true;
        WriteFirstLabels();
        InvokeRepeating(nameof(StartBlink), 0, BlinkInterval, StartBlink);

        _random = App.Random;
        foreach (var face in DiceFaces)
            face.SetActive(false);
        foreach (var side in _sides.Values)
        {
            foreach (var pawn in side.Pawns)
            {
                pawn.Pos = pawn.Node.Position;
                pawn.Border.SetActive(false);
            }

            side.Screen.SetActive(false);
        }

        PlayerTurn = LocalRules.FirstTurn(Players);
        foreach (var side in _sides.Values)
        {
            side.Frame.SetActive(side.Colour == PlayerTurn);
            if (!LocalRules.InPlay(side.Colour, Players))
            {
                foreach (var pawn in side.Pawns)
                    pawn.Node.SetActive(false);
            }
        }

        if (Players != 2)
            MoveDieTo(Side(PlayerTurn));
    }

    private void WriteFirstLabels()
    {
        foreach (var side in _sides.Values.Where(s => s.Turn))
            side.PlayerText.Content = FirstLabel(side.Colour);
    }

    private string FirstLabel(string colour) => colour switch
    {
        LocalRules.Red => "Player-1",
        LocalRules.Blue => "Player-2",
        LocalRules.Green => Players == 2 ? "Player-2" : "Player-3",
        _ => "Player-4",
    };

    // ---- rolling ----

    /// <summary>The die's tap.</summary>
    public void DiceRoll()
    {
        if (_sounds?.SoundOn == true)
            DiceAudio.Play();
        DiceRollButton.Interactable = false;
        RolledValue = _random.Next(1, 7);
        for (var i = 0; i < DiceFaces.Count; i++)
            DiceFaces[i].SetActive(i == RolledValue - 1);
        Invoke(nameof(PlayersNotInitialized), MovablePawnsDelay, PlayersNotInitialized);
    }

    /// <summary>0.8 s after a roll: highlight the pawns that may move, or pass the turn.</summary>
    public void PlayersNotInitialized()
    {
        if (!_sides.TryGetValue(PlayerTurn, out var side))
            return;
        var v = RolledValue;
        var any = false;
        foreach (var pawn in side.Pawns)
        {
            var movable = LocalRules.CanMove(pawn.Steps, side.PathLength, v);
            pawn.Border.SetActive(movable);
            pawn.Button.Interactable = movable;
            any |= movable;
        }

        if (any)
            return;
        foreach (var pawn in side.Pawns)
            pawn.Button.Interactable = false;
        PlayerTurn = LocalRules.Next(PlayerTurn, Players);
        InitializeDice();
    }

    // ---- moving ----

    /// <summary>A tap on pawn <paramref name="index"/> (0 = I) of <paramref name="colour"/>.</summary>
    public void MovePawn(string colour, int index)
    {
        var side = Side(colour);
        var pawn = side.Pawns[index];
        var v = RolledValue;
        var n = side.PathLength;
        var s = pawn.Steps;
        if (PlayerTurn != colour || v > n - s || !pawn.Button.Interactable)
        {
            // Only highlighted pawns take taps; anything else raced a settlement and is ignored.
            App.Log.Warn($"Pawn {pawn.Name} tapped with roll {v} out of turn; ignored");
            return;
        }

        if (_sounds?.SoundOn == true)
            PawnAudio.Play();
        foreach (var p in side.Pawns)
            p.Button.Interactable = false;

        List<Node> path;
        if (v < n - s)
        {
            if (s == 0)
            {
                path = [side.MovementBlocks[0]];
                pawn.Steps = 1;
            }
            else
            {
                path = side.MovementBlocks.Skip(s).Take(v).ToList();
                pawn.Steps = s + v;
                if (v != 6)
                    PlayerTurn = LocalRules.Next(colour, Players);
            }

            LastMover = pawn.Name;
        }
        else
        {
            path = side.MovementBlocks.Skip(s).ToList();
            pawn.Steps = n;
            side.TotalInHouse++;
            pawn.Button.Enabled = false;
        }

        IsMoving = true;
        var points = path.Select(cell => pawn.Node.PositionFor(cell.WorldPosition)).ToList();
        App.Tweens.MoveAlong(pawn.Node, points, PawnSpeed, Ease.OutExpo).OnComplete(() =>
        {
            IsMoving = false;
            pawn.ArrivedFrame = App.FrameCount;
            InitializeDice();
        });
    }

    // ---- settlement ----

    /// <summary>Runs when a movement ends and when a turn passes without a move.</summary>
    public void InitializeDice()
    {
        DiceRollButton.Interactable = true;
        foreach (var face in DiceFaces)
            face.SetActive(false);

        CheckFinish();
        CheckCaptures();
        ShowTurn();
        RolledValue = 0;
        Settled?.Invoke();
    }

    private void CheckFinish()
    {
        var finished = SidesInPlay.Where(s => s.TotalInHouse > 3).Select(s => s.Colour).ToList();
        var outcome = LocalRules.CheckFinish(Players, finished, PlayerTurn);
        foreach (var colour in outcome.Overlays)
            ShowWon(Side(colour));
        if (outcome.LogLine != null)
            App.Log.Info(outcome.LogLine);
        if (outcome.Overlays.Count == 0)
            return;
        PlayerTurn = outcome.NextTurn;
        if (outcome.GameOver)
            Invoke(nameof(GameCompletedRoutine), GameOverDelay, GameCompletedRoutine);
    }

    private void ShowWon(LocalSide side)
    {
        if (side.Screen.ActiveSelf)
            return;
        if (!_finishOrder.Contains(side.Colour))
            _finishOrder.Add(side.Colour);
        // Three and four players: every overlay sounds as it appears; two players: only with sound effects on.
        if (Players != 2 || _sounds?.SoundOn == true)
            LocalSounds.WinAudioSource?.Play();
        side.Screen.SetActive(true);
    }

    private void CheckCaptures()
    {
        var mover = SidesInPlay.SelectMany(s => s.Pawns).FirstOrDefault(p => p.Name == LastMover);
        if (mover != null)
            _lastMoverCell = LocalPawnCells.ColName(mover.Name);
        if (LastMover == "none" || mover == null)
            return;
        // A pawn back at its starting spot records "none": it is on no cell and cannot be taken.
        if (_lastMoverCell == Star || _lastMoverCell == LocalPawnCells.NoCell)
            return;
        var captured = false;
        foreach (var side in SidesInPlay.Where(s => s.Colour != mover.Colour))
        {
            foreach (var pawn in side.Pawns)
            {
                if (LocalPawnCells.ColName(pawn.Name) != _lastMoverCell)
                    continue;
                LocalSounds.DismissalAudioSource?.Play();
                pawn.Node.Position = pawn.Pos;
                LocalPawnCells.SetColName(pawn.Name, LocalPawnCells.NoCell);
                pawn.Steps = 0;
                PlayerTurn = mover.Colour;
                captured = true;
            }
        }

        if (captured)
            CaptureCue?.Show(mover.Node.WorldPosition, _sounds?.SoundOn == true);
    }

    private void ShowTurn()
    {
        if (_sides.TryGetValue(PlayerTurn, out var current))
        {
            foreach (var side in _sides.Values)
            {
                side.Turn = side == current;
                side.Frame.SetActive(side == current);
            }

            MoveDieTo(current);
            var label = (Players, current.Colour) switch
            {
                (4, _) => FirstLabel(current.Colour),
                (2, LocalRules.Red) => "Player-1",
                _ => null,
            };
            if (label != null)
                current.SecondLabel.Content = label;
        }

        foreach (var side in SidesInPlay)
        {
            foreach (var pawn in side.Pawns)
            {
                pawn.Button.Interactable = false;
                pawn.Border.SetActive(false);
            }
        }
    }

    private void MoveDieTo(LocalSide side)
    {
        _dieSide = side;
        diceRoll.WorldPosition = side.DiceRollPos.WorldPosition;
    }

    /// <summary>Puts the die back on the spot of the side it stands at, once the panels have moved (a new layout).</summary>
    public void FollowLayout()
    {
        if ((_dieSide ?? _sides.GetValueOrDefault(LocalRules.Red)) is { } side)
            diceRoll.WorldPosition = side.DiceRollPos.WorldPosition;
    }

    /// <summary>1.5 s after the end: the game-over dialog.</summary>
    public void GameCompletedRoutine()
    {
        if (ResultText != null)
        {
            ResultText.Content = string.Join("\n", _finishOrder.Select((c, i) =>
                $"{Ordinal(i + 1)}  {FirstLabel(c)}"));
        }

        GameCompletedScreen.SetActive(true);
        AdServices.Of(App).Ads.LoadAd(AdLocation.LevelComplete);
    }

    private static string Ordinal(int place) => place switch { 1 => "1st", 2 => "2nd", 3 => "3rd", _ => $"{place}th" };

    // ---- turn indicator, keyboard, drawing order ----

    /// <summary>Every 0.3 s: vibrate once per turn and blink the current colour's triangle.</summary>
    public void StartBlink()
    {
        foreach (var side in _sides.Values.Where(s => s.Turn))
        {
            if (!side.VibrateLatch && _sounds?.VibrationOn == true)
            {
                side.VibrateLatch = true;
                App.Vibrate(0.25);
            }

            var on = !side.Tri.ActiveSelf;
            side.Tri.SetActive(on);
            if (on)
            {
                // A new turn's triangle re-arms every other colour's vibration.
                foreach (var other in _sides.Values.Where(o => o != side))
                    other.VibrateLatch = false;
            }

            if (side.Colour == LocalRules.Yellow)
                side.PlayerText.Content = "Player-4";
            else if (side.Colour == LocalRules.Blue)
                side.PlayerText.Content = "Player-2";
        }
    }

    protected override void Update(float deltaTime)
    {
        foreach (var side in _sides.Values)
        {
            if (!side.Turn)
                side.Tri.SetActive(false);
        }

        if (Players == 2 && PlayerTurn == LocalRules.Green)
            Side(LocalRules.Green).PlayerText.Content = "Player-2";

        foreach (var side in _sides.Values)
        {
            if (side.Pawns.Any(p => p.Border.ActiveSelf))
            {
                foreach (var pawn in side.Pawns)
                    pawn.Node.BringToFront();
            }

            // With a choice to make, each glowing pawn shows the key that moves it, until one is picked.
            // The keys live in a layer of their own above all pawns (laid out like the pawns' layer)
            // and follow their pawns.
            var choices = side.Pawns.Count(p => p.Border.ActiveSelf && p.Button.Interactable);
            foreach (var pawn in side.Pawns)
            {
                if (pawn.KeyLabel is not { } key)
                    continue;
                var show = choices > 1 && pawn.Border.ActiveSelf && pawn.Button.Interactable;
                key.SetActive(show);
                if (!show)
                    continue;
                key.Position = pawn.Node.Position;
                key.Scale = pawn.Node.Scale;
            }
        }

        HandleKeys();
    }

    /// <summary>Space rolls; 1 to 4 move the highlighted pawn I to IV of the colour whose turn it is.</summary>
    private void HandleKeys()
    {
        var input = App.Input;
        if (input.IsTyping || ConfirmScreen.ActiveSelf || GameCompletedScreen.ActiveSelf)
            return;
        if (input.GetKeyDown(Key.Space) && DiceRollButton.Interactable && DiceRollButton.IsActiveAndEnabled)
            DiceRollButton.Click();
        if (!_sides.TryGetValue(PlayerTurn, out var side))
            return;
        for (var i = 0; i < PawnKeys.Length; i++)
        {
            var pawn = side.Pawns[i];
            if (input.GetKeyDown(PawnKeys[i]) && pawn.Button.Interactable && pawn.Border.ActiveSelf)
                pawn.Button.Click();
        }
    }

    // ---- dialogs ----

    public void ExitMethod() => ConfirmScreen.SetActive(true);

    public void YesMethod()
    {
        PlayButtonSound();
        App.Screens.Load(LocalScreens.Menu);
    }

    public void NoMethod()
    {
        PlayButtonSound();
        ConfirmScreen.SetActive(false);
    }

    public void YesGameCompleted()
    {
        PlayButtonSound();
        App.Screens.Load(LocalScreens.Board);
    }

    public void NoGameCompleted()
    {
        PlayButtonSound();
        App.Screens.Load(LocalScreens.Menu);
    }

    private void PlayButtonSound()
    {
        if (_sounds?.SoundOn == true)
            LocalSounds.ButtonAudioSource?.Play();
    }
}
