using Korvella.Architecture.Tests.Fixtures.Tangled.Alpha.Inner;

namespace Korvella.Architecture.Tests.Fixtures.Tangled.Beta;

// The other half of the pair, reaching Alpha only from inside a lambda and a deeper namespace.
internal sealed class BetaPanel
{
    public Func<int, int> Measure()
    {
        var offset = DateTime.Now.Second;
        return depth => new AlphaDetail { Depth = depth + offset }.Depth;
    }
}
