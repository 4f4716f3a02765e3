namespace Korvella.Architecture.Tests.Fixtures.Tangled.Epsilon;

// One step of the cycle Gamma -> Delta -> Epsilon -> Gamma, which has no both-way pair in it.
internal sealed class EpsilonScreen
{
    public object Next() => new Gamma.GammaScreen();
}
