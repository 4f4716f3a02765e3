using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>A sparkle that appears after a random delay and then plays its "Menu_Effect" clip at a random speed.</summary>
public sealed class Sparkle : Component
{
    public const string ClipName = "Menu_Effect";

    protected override void Start()
    {
        SetImageShown(false);
        Invoke("start", App.Random.NextDouble(), start);
    }

    public void start()
    {
        SetImageShown(true);
        if (Node.GetComponent<Animator>() is not { } animator)
            return;
        animator.Speed = 0.1f + (float)App.Random.NextDouble() * 0.2f;
        animator.Play(ClipName);
    }

    private void SetImageShown(bool shown)
    {
        if (Node.GetComponent<Image>() is { } image)
            image.Enabled = shown;
    }
}
