using Korvella.Architecture.Tests.Fixtures.Leaky;

namespace Korvella.Architecture.Tests;

/// <summary>The dependency rules must see a use that only a method body shows, or they would pass on most leaks.</summary>
public sealed class ForbiddenDependenciesTests
{
    [Fact]
    public void Finds_a_wire_type_used_only_inside_a_method_body()
    {
        var logger = ArchitectureModel.TestFixtures.Types.Single(type => type.FullName == typeof(FrameLogger).FullName);

        var offenders = ForbiddenDependencies.Find(
            [logger], target => ForbiddenDependencies.IsInOrBelow(TypeNames.NamespaceOf(target), "Korvella.Protocol"));

        Assert.Equal([$"{typeof(FrameLogger).FullName} -> Korvella.Protocol.FrameWriter"], offenders);
    }

    [Fact]
    public void A_namespace_that_only_shares_a_prefix_is_not_below()
    {
        Assert.True(ForbiddenDependencies.IsInOrBelow("Korvella.Protocol.Frames", "Korvella.Protocol"));
        Assert.False(ForbiddenDependencies.IsInOrBelow("Korvella.ProtocolTools", "Korvella.Protocol"));
    }
}
