using Korvella.Protocol;

namespace Korvella.Architecture.Tests.Fixtures.Leaky;

// Uses a wire type only inside a method body, where nothing in its signature shows it.
internal sealed class FrameLogger
{
    public int Log()
    {
        var writer = new FrameWriter(default);
        return writer.GetHashCode();
    }
}
