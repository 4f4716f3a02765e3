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
    public float playerTime = 20f;
    public Image? timer;
    public bool timeSoundsStarted;
    public SoundSource[] audioSources = [];
    public Node? GUIController;
    public bool myTimer;
    public bool paused;

    private bool _expired;

    public float Fill => timer?.FillAmount ?? 1f;

    protected override void Update(float deltaTime) => updateClock(deltaTime);

    /// <summary>One frame of the countdown.</summary>
    public void updateClock(float deltaTime)
    {
        if (paused || timer == null)
            return;
        playerTime = TableSession.Current.TurnSeconds;
        timer.FillAmount = Math.Max(0f, timer.FillAmount - 1f / playerTime * deltaTime);
        if (timer.FillAmount < 0.25f && !timeSoundsStarted)
        {
            timeSoundsStarted = true;
            if (Warning != null && (SoundHolder.Current?.SoundOn ?? false))
                Warning.Play();
        }

        if (timer.FillAmount > 0f || _expired)
            return;
        _expired = true;
        Warning?.Stop();
        if (!myTimer)
            return;
        App.Log.Info("Timer call finish turn");
        GUIController?.GetComponent<TableController>()?.SendFinishTurn();
    }

    public void Pause()
    {
        paused = true;
        Warning?.Stop();
    }

    public void restartTimer()
    {
        paused = false;
        _expired = false;
        if (timer != null)
            timer.FillAmount = 1f;
    }

    protected override void OnDisable()
    {
        if (timer != null)
            timer.FillAmount = 1f;
        paused = false;
        _expired = false;
        Warning?.Stop();
    }

    private SoundSource? Warning => audioSources.Length > 0 ? audioSources[0] : null;
}
