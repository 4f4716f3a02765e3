using System.Globalization;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Audio;
using Korvella.Game.Table;

namespace Korvella.Game.Match;

/// <summary>
/// The turn countdown of one board position: a ring that empties over the turn's length with the seconds
/// left beside it, a warning in the last quarter (once per match), and for the local player the end of the
/// turn at zero. Once the server's referee has told the clock of the seat (<see cref="TurnClock"/>), the
/// ring shows the time that seat can still use as the server counts it, so a device that was frozen or is
/// behind shows what is really left; until then, and at a table without a referee, it counts on its own.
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

    /// <summary>The seconds left, shown in the ring.</summary>
    public Text? Seconds { get; init; }

    public float Fill => Ring?.FillAmount ?? 1f;

    /// <summary>The whole seconds the countdown shows.</summary>
    public int SecondsLeft { get; private set; }

    protected override void Update(float deltaTime) => UpdateClock(deltaTime);

    /// <summary>One frame of the countdown.</summary>
    public void UpdateClock(float deltaTime)
    {
        var ring = Ring;
        if (_paused || ring == null)
            return;
        // The seat whose turn the board shows: the match may have decided further.
        var seat = Table?.ShownTurn ?? TableSession.Current.Match?.CurrentSeat ?? -1;
        var clock = TurnClock.Of(App);
        double left;
        if (clock.UsableSeconds(seat) is { } usable)
        {
            _playerTime = (float)clock.TurnSeconds;
            left = usable;
            ring.FillAmount = (float)Math.Clamp(usable / clock.TurnSeconds, 0, 1);
        }
        else
        {
            _playerTime = TableSession.Current.TurnSeconds;
            ring.FillAmount = Math.Max(0f, ring.FillAmount - 1f / _playerTime * deltaTime);
            left = ring.FillAmount * _playerTime;
        }

        ShowSeconds(left);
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

    private void ShowSeconds(double left)
    {
        SecondsLeft = (int)Math.Ceiling(Math.Min(left, _playerTime) - 1e-6);
        if (Seconds != null)
            Seconds.Content = SecondsLeft.ToString(CultureInfo.InvariantCulture);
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
