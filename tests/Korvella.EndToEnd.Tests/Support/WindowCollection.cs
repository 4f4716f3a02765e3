namespace Korvella.EndToEnd.Tests.Support;

/// <summary>The tests that open the real window: one window per process, so they run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Real window";
}
