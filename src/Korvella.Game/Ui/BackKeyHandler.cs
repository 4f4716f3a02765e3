using Korvella.Engine;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>
/// A component that does one thing when the back key (Escape) is released in a frame. One release
/// belongs to the top-most open dialog: a handler stands back while a dialog drawn above its own is
/// open, and once one handler has acted in a frame the others leave that release alone.
/// </summary>
public abstract class BackKeyHandler : Component
{
    private static readonly AppLocal<long> TakenInFrame = new(-1L);

    /// <summary>Dialogs drawn above this handler's panel; while one is open the back key is theirs.</summary>
    public IReadOnlyList<Node> Above { get; init; } = [];

    protected abstract void OnBack();

    /// <summary>True while something drawn above this handler's panel is open.</summary>
    protected virtual bool IsCovered => Above.Any(d => d.ActiveInHierarchy);

    protected override void Update(float deltaTime)
    {
        if (!App.Input.BackReleased || TakenInFrame.Value == App.FrameCount || IsCovered)
            return;
        TakenInFrame.Value = App.FrameCount;
        OnBack();
    }
}
