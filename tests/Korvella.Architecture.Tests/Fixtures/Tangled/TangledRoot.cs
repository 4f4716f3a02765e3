using Korvella.Architecture.Tests.Fixtures.Tangled.Calm;

namespace Korvella.Architecture.Tests.Fixtures.Tangled;

// Stands for a composition root: it wires a feature that also uses it, which is no cycle between features.
internal static class TangledRoot
{
    public static CalmScreen Wire() => new();
}
