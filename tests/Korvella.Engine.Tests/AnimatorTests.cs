/*
 * Tests Animator on a headless host: clip ends, looping, and clips started by bool and trigger
 * parameters. Setup puts one animator with five clips on a screen and collects the names its end
 * listener receives. Each test starts a clip, advances the host's time and checks the node's
 * values against the keyframes.
 */
using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Headless;
using Korvella.Engine.Tests.Support;

namespace Korvella.Engine.Tests;

public sealed class AnimatorTests : HostTest
{
    private (HeadlessHost Host, Animator Animator, List<string> Ended) Setup()
    {
        var host = NewHost();
        Animator? animator = null;
        ShowScreen(host, r =>
        {
            // Assigned inside the screen builder, so ShowScreen must have built the screen before
            // the animator is used below.
            animator = r.AddChild("badge").AddComponent<Animator>();
            animator.AddClip(new AnimationClip("pop").Scale(0, 0f).Scale(0.5f, 1.2f).Scale(0.75f, 1f))
                .AddClip(new AnimationClip("pulse", loop: true).Scale(0, 1f).Scale(0.25f, 1.1f).Scale(0.5f, 1f))
                .AddClip(new AnimationClip("pose", loop: true).Rotation(0, 15f))
                .AddClip(new AnimationClip("show").Alpha(0, 0f).Alpha(0.25f, 1f))
                .AddClip(new AnimationClip("hide").Alpha(0, 1f).Alpha(0.25f, 0f))
                .OnBool("open", true, "show")
                .OnBool("open", false, "hide")
                .OnTrigger("bump", "pop");
        });
        var ended = new List<string>();
        animator!.AddEndListener(ended.Add);
        return (host, animator, ended);
    }

    [Fact]
    public void Clip_end_listeners_run_once_with_the_clip_name_and_the_last_keyframe_stays()
    {
        var (host, animator, ended) = Setup();
        animator.Play("pop");
        // Steps of 0.125 add up exactly in binary, so time lands right on the 0.5 keyframe and 1.2
        // can be compared without a tolerance.
        host.Advance(0.5, 0.125f);
        Assert.Equal(new Vector2(1.2f), animator.Node.Scale);
        Assert.Empty(ended);
        host.Advance(2, 0.125f);
        Assert.Equal(["pop"], ended);
        Assert.Equal(Vector2.One, animator.Node.Scale);
        Assert.False(animator.IsPlaying);
    }

    /// <summary>
    /// "pose" has a single keyframe at 0, so it covers a looping clip with no length as well.
    /// </summary>
    [Theory]
    [InlineData("pulse")]
    [InlineData("pose")]
    public void Looping_clip_never_ends(string clip)
    {
        var (host, animator, ended) = Setup();
        animator.Play(clip);
        host.Advance(3);
        Assert.Empty(ended);
        Assert.True(animator.IsPlaying);
        Assert.Equal(clip, animator.Current!.Name);
    }

    [Fact]
    public void Looping_clip_wraps_to_its_start()
    {
        var (host, animator, _) = Setup();
        animator.Play("pulse");
        // The loop is 0.5 long, so 0.75 is one full round plus 0.25, where the scale peaks at 1.1.
        host.Advance(0.75, 0.125f);
        Assert.Equal(1.1f, animator.Node.Scale.X, 4);
    }

    [Fact]
    public void Bool_parameter_plays_its_transition_only_when_the_value_changes()
    {
        var (host, animator, ended) = Setup();
        animator.SetBool("open", true);
        Assert.Equal("show", animator.Current!.Name);
        Assert.Equal(0f, animator.Node.Alpha);
        host.Advance(0.125, 0.125f);
        // Setting the same value again must not restart the clip: 0.125 + 0.125 reaches full alpha
        // at 0.25, while a restart would leave it at 0.5.
        animator.SetBool("open", true);
        host.Advance(0.125, 0.125f);
        Assert.Equal(1f, animator.Node.Alpha);
        host.Step();
        Assert.Equal(["show"], ended);
        Assert.True(animator.GetBool("open"));

        animator.SetBool("open", false);
        Assert.Equal("hide", animator.Current!.Name);
        host.Advance(1);
        Assert.Equal(["show", "hide"], ended);
        Assert.Equal(0f, animator.Node.Alpha);
    }

    [Fact]
    public void Trigger_plays_its_clip_from_the_start_each_time()
    {
        var (host, animator, ended) = Setup();
        animator.SetTrigger("bump");
        host.Advance(0.5, 0.125f);
        animator.SetTrigger("bump");
        // The restart at 0.5 drops the scale from 1.2 to 0. The first run never reached its end at
        // 0.75, so just one "pop" is reported.
        Assert.Equal(Vector2.Zero, animator.Node.Scale);
        host.Advance(1);
        Assert.Equal(["pop"], ended);
    }

    [Fact]
    public void Playing_an_unknown_clip_names_it_in_the_error()
    {
        var (_, animator, _) = Setup();
        var error = Assert.Throws<KeyNotFoundException>(() => animator.Play("spin"));
        Assert.Contains("spin", error.Message);
    }
}
