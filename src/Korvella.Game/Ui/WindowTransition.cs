using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Engine.Timing;

namespace Korvella.Game.Ui;

/// <summary>
/// The show and hide animation of a window: "ShowScreen" plays from its start each time the window is
/// shown, "HideScreen" on <see cref="HideScreen"/>, and the window switches itself off when that ends.
/// </summary>
public sealed class WindowTransition : Component
{
    public const string ShowClip = "ShowScreen";
    public const string HideClip = "HideScreen";

    private Animator? _animator;

    /// <summary>The usual pair of clips: a quick rise and fade in, a shorter fade out.</summary>
    public static Animator AddClips(Node window)
    {
        var animator = window.GetComponent<Animator>() ?? window.AddComponent<Animator>();
        animator.AddClip(new AnimationClip(ShowClip).Alpha(0, 0).Alpha(0.22f, 1, Ease.OutCubic)
            .Scale(0, 0.94f).Scale(0.22f, 1.015f, Ease.OutCubic).Scale(0.3f, 1f, Ease.InOutSine));
        animator.AddClip(new AnimationClip(HideClip).Alpha(0, 1).Alpha(0.16f, 0, Ease.InCubic)
            .Scale(0, 1f).Scale(0.16f, 0.96f, Ease.InCubic));
        return animator;
    }

    protected override void Awake()
    {
        _animator ??= Node.GetComponent<Animator>();
        _animator?.AddEndListener(clip =>
        {
            if (clip == HideClip)
                SwitchOff();
        });
    }

    protected override void OnEnable() => _animator?.Play(ShowClip);

    /// <summary>Plays the hide animation; the window goes off at its end.</summary>
    public void HideScreen()
    {
        if (!Node.ActiveInHierarchy)
            return;
        if (_animator == null)
            SwitchOff();
        else
            _animator.Play(HideClip);
    }

    /// <summary>Called by the hide animation at its end.</summary>
    public void SwitchOff()
    {
        Node.SetActive(false);
        // The next show starts from the resting pose, whatever the last frame of the fade left.
        Node.Alpha = 1;
        Node.Scale = System.Numerics.Vector2.One;
    }

    /// <summary>Hides the window through its transition when it has one, else at once.</summary>
    public static void Hide(Node? window)
    {
        if (window == null)
            return;
        // A popup's transition may sit on its card rather than on the popup itself.
        var transition = window.GetComponent<WindowTransition>()
                         ?? window.GetComponentsInChildren<WindowTransition>().FirstOrDefault();
        if (transition is { Node.ActiveInHierarchy: true })
            transition.HideScreen();
        else
            window.SetActive(false);
    }
}
