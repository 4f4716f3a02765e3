namespace Korvella.Architecture.Tests;

/// <summary>
/// The game's features must form layers: a feature that depends on another, directly or through
/// others, cannot be depended on back, or neither can be changed, tested or removed on its own.
/// </summary>
public sealed class GameFeatureCycleTests
{
    private const string Root = "Korvella.Game";

    private static FeatureGraph Graph()
    {
        var graph = FeatureGraph.Build(ArchitectureModel.TypesOf(ArchitectureModel.Korvella, ArchitectureModel.GameAssembly), Root);

        // Guards against a rule that passes because it looked at nothing, e.g. after a rename of the root.
        Assert.True(graph.Features.Count > 1, $"Found no feature namespaces under {Root}.");
        return graph;
    }

    [Fact]
    public void Features_of_the_game_are_free_of_cycles()
    {
        var graph = Graph();
        var groups = graph.CycleGroups();

        if (groups.Count > 0)
        {
            Assert.Fail(
                $"The features of {Root} must not depend on each other in a cycle; {groups.Count} group(s) of features do:"
                + Environment.NewLine + graph.DescribeCycles(examplesPerEdge: 3));
        }
    }

    [Fact]
    public void No_two_features_of_the_game_depend_on_each_other()
    {
        var graph = Graph();
        var pairs = graph.MutualPairs();

        if (pairs.Count > 0)
        {
            Assert.Fail(
                $"No two features of {Root} may depend on each other both ways; {pairs.Count} pair(s) do:"
                + Environment.NewLine + graph.DescribeMutualPairs(examplesPerEdge: 3));
        }
    }
}
