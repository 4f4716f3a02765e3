using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Audio;

namespace Korvella.Game.Match;

/// <summary>
/// The turn countdown of one board position: a ring that empties over the turn's length, a warning
/// in the last quarter (once per match), and for the local player the end of the turn at zero.
/// </summary>
public sealed class UpdatePlayerTimer : Component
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
        var gm = GameManager.Instance;
        playerTime = gm.playerTime;
        timer.FillAmount = Math.Max(0f, timer.FillAmount - 1f / playerTime * deltaTime);
        if (timer.FillAmount < 0.25f && !timeSoundsStarted)
        {
            timeSoundsStarted = true;
            if (Warning != null && (MainControl.instsnce?.soundcheck ?? false))
                Warning.Play();
        }

        if (timer.FillAmount > 0f || _expired)
            return;
        _expired = true;
        Warning?.Stop();
        gm.stopTimer = true;
        if (!myTimer)
            return;
        App.Log.Info("Timer call finish turn");
        GUIController?.GetComponent<GameGUIController>()?.SendFinishTurn();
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
