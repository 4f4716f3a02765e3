using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Audio;
using Korvella.Game.Table;

namespace Korvella.Game.Match;

/// <summary>
/// The turn countdown of one board position: a ring that empties over the turn's length, a warning
/// in the last quarter (once per match), and for the local player the end of the turn at zero.
/// </summary>
public sealed class TurnTimer : Component
{
    private float _playerTime = 20f;
    private bool _warned;
    private bool _paused;
    private bool _expired;

    /// <summary>The ring that empties.</summary>
    public Image? Ring { get; init; }

    /// <summary>The warning played once the last quarter begins.</summary>
    public SoundSource? LowTimeSound { get; init; }

    /// <summary>The turn sequencer the local player's countdown ends the turn with.</summary>
    public TableController? Table { get; init; }

    /// <summary>The countdown of this device's own seat: only it ends the turn at zero.</summary>
    public bool IsLocal { get; init; }

    public float Fill => Ring?.FillAmount ?? 1f;

    protected override void Update(float deltaTime) => UpdateClock(deltaTime);

    /// <summary>One frame of the countdown.</summary>
    public void UpdateClock(float deltaTime)
    {
        var ring = Ring;
        if (_paused || ring == null)
            return;
        _playerTime = TableSession.Current.TurnSeconds;
        ring.FillAmount = Math.Max(0f, ring.FillAmount - 1f / _playerTime * deltaTime);
        if (ring.FillAmount < 0.25f && !_warned)
        {
            _warned = true;
            if (LowTimeSound != null && (SoundHolder.Current?.SoundOn ?? false))
                LowTimeSound.Play();
        }

        if (ring.FillAmount > 0f || _expired)
            return;
        _expired = true;
        LowTimeSound?.Stop();
        if (!IsLocal)
            return;
        App.Log.Info("Timer call finish turn");
        Table?.SendFinishTurn();
    }

    public void Pause()
    {
        _paused = true;
        LowTimeSound?.Stop();
    }

    public void RestartTimer()
    {
        _paused = false;
        _expired = false;
        if (Ring != null)
            Ring.FillAmount = 1f;
    }

    protected override void OnDisable()
    {
        if (Ring != null)
            Ring.FillAmount = 1f;
        _paused = false;
        _expired = false;
        LowTimeSound?.Stop();
    }
}
