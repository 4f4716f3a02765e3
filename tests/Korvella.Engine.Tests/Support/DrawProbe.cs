using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Tests.Support;

/// <summary>A drawing component that tells the test when it is drawn.</summary>
public sealed class DrawProbe : Component, IDrawable
{
    public Action? Drawn { get; set; }

    public void Draw(in DrawContext context) => Drawn?.Invoke();
}
