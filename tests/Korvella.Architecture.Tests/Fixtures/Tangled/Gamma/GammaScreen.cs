namespace Korvella.Architecture.Tests.Fixtures.Tangled.Gamma;

// One step of the cycle Gamma -> Delta -> Epsilon -> Gamma, which has no both-way pair in it.
internal sealed class GammaScreen
{
    public object Next() => new Delta.DeltaScreen();
}
