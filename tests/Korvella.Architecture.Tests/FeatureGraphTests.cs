/*
 * Runs FeatureGraph over the fixture types compiled into this test assembly, from the edges it
 * builds through pairs and cycle groups to the printed messages. Each test builds its own graph,
 * while the loaded architecture behind it is lazy and shared.
 */
namespace Korvella.Architecture.Tests;

/// <summary>
/// The cycle rule is only as good as the graph it reads: these run it on fixture features whose
/// tangles are known, so a graph that missed a dependency or a cycle would show here.
/// </summary>
public sealed class FeatureGraphTests
{
    private const string Root = "Korvella.Architecture.Tests.Fixtures.Tangled";

    private static FeatureGraph Graph() =>
        FeatureGraph.Build(ArchitectureModel.TypesOf(ArchitectureModel.TestFixtures, typeof(FeatureGraphTests).Assembly), Root);

    [Fact]
    public void A_dependency_from_a_lambda_in_a_deeper_namespace_counts_for_its_feature()
    {
        Assert.True(Graph().DependsOn("Beta", "Alpha"));
        // FeatureOf cuts at the first dot after the root, so Alpha.Inner counts as Alpha.
        Assert.DoesNotContain("Inner", Graph().Features);
    }

    [Fact]
    public void Finds_the_both_way_pair_and_nothing_else()
    {
        // MutualPairs keeps a pair only in ordinal order, so (Beta, Alpha) is not listed as well.
        Assert.Equal([("Alpha", "Beta")], Graph().MutualPairs());
    }

    [Fact]
    public void Finds_a_cycle_of_three_that_has_no_both_way_pair()
    {
        var groups = Graph().CycleGroups();

        // Order matters here: names are sorted within each group, then groups by their first name.
        Assert.Equal([["Alpha", "Beta"], ["Delta", "Epsilon", "Gamma"]], groups);
    }

    [Fact]
    public void The_root_namespace_is_not_a_feature_so_wiring_through_it_is_no_cycle()
    {
        var graph = Graph();

        Assert.DoesNotContain(graph.CycleGroups(), group => group.Contains("Calm"));
        // A namespace equal to Root lacks the trailing dot FeatureOf requires, so its types add no
        // feature or edge.
        Assert.DoesNotContain("TangledRoot", graph.Features);
    }

    [Fact]
    public void The_cycle_message_names_each_cycle_and_the_types_behind_every_step()
    {
        var message = Graph().DescribeCycles(examplesPerEdge: 3);

        // Delta sorts first in its group, so the search starts there; the same loop found from
        // Epsilon or Gamma is skipped.
        Assert.Contains($"cycle {Root}.Delta -> {Root}.Epsilon -> {Root}.Gamma -> {Root}.Delta", message);
        Assert.Contains($"{Root}.Gamma.GammaScreen -> {Root}.Delta.DeltaScreen", message);
        Assert.Contains($"{Root}.Beta.BetaPanel -> {Root}.Alpha.Inner.AlphaDetail", message);
        Assert.DoesNotContain("<>", message);
    }

    [Fact]
    public void The_pair_message_shows_dependencies_both_ways()
    {
        var message = Graph().DescribeMutualPairs(examplesPerEdge: 3);

        Assert.Contains($"{Root}.Alpha <-> {Root}.Beta", message);
        Assert.Contains($"{Root}.Alpha.AlphaScreen -> {Root}.Beta.BetaPanel", message);
        Assert.Contains($"{Root}.Beta.BetaPanel -> {Root}.Alpha.Inner.AlphaDetail", message);
    }
}
