namespace Korvella.Architecture.Tests.Fixtures.Tangled.Alpha.Inner;

// Deeper in Alpha, so it counts as Alpha.
internal sealed class AlphaDetail
{
    public int Depth { get; init; }
}
