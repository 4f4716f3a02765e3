namespace Korvella.Architecture.Tests.Fixtures.Tangled.Delta;

// One step of the cycle Gamma -> Delta -> Epsilon -> Gamma, which has no both-way pair in it.
internal sealed class DeltaScreen
{
    public object Next() => new Epsilon.EpsilonScreen();
}
