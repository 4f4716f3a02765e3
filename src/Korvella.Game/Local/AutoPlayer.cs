using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>
/// Plays the local board by itself (the --autoplay screen option): rolls when the die waits and
/// picks one of the glowing pawns, with a short pause like a person would take.
/// </summary>
public sealed class AutoPlayer : Component
{
    public const double Pause = 0.35;
    private double _waitUntil;
    private bool _sawGlow;

    public required LocalGameController Game { get; init; }

    protected override void Update(float deltaTime)
    {
        var g = Game;
        if (App.Time < _waitUntil || g.IsMoving || g.GameCompletedScreen.ActiveSelf || g.ConfirmScreen.ActiveSelf)
            return;
        var movable = g.SidesInPlay.SelectMany(s => s.Pawns).Where(p => p.Border.ActiveSelf && p.Button.Interactable)
            .ToList();
        if (movable.Count > 0 && !_sawGlow)
        {
            // Like a person, look at the glowing pawns a moment before picking one.
            _sawGlow = true;
            _waitUntil = App.Time + Pause;
        }
        else if (movable.Count > 0)
        {
            movable[App.Random.Next(movable.Count)].Button.Click();
            _sawGlow = false;
            _waitUntil = App.Time + Pause;
        }
        else if (g.DiceRollButton.Interactable && g.PlayerTurn != LocalRules.None)
        {
            g.DiceRollButton.Click();
            _waitUntil = App.Time + Pause;
        }
    }
}
