using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>A component that does one thing when the back key (Escape) is released in a frame.</summary>
public abstract class BackKeyHandler : Component
{
    protected abstract void OnBack();

    protected override void Update(float deltaTime)
    {
        if (App.Input.BackReleased)
            OnBack();
    }
}
