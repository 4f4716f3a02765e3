using Korvella.Architecture.Tests.Fixtures.Tangled.Beta;

namespace Korvella.Architecture.Tests.Fixtures.Tangled.Alpha;

// One half of a both-way pair with Beta.
internal sealed class AlphaScreen
{
    public BetaPanel Open() => new();
}
