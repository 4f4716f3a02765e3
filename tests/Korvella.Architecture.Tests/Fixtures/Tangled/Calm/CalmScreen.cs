using Korvella.Architecture.Tests.Fixtures.Tangled.Alpha;

namespace Korvella.Architecture.Tests.Fixtures.Tangled.Calm;

// Uses a feature in a cycle without being part of it, and the root without being a cycle with it.
internal sealed class CalmScreen
{
    public AlphaScreen Show() => new();

    public object Root() => typeof(TangledRoot);
}
