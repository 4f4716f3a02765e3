namespace Korvella.Architecture.Tests;

/// <summary>
/// The game draws through the engine and talks to services through the platform clients, so that
/// the window library and the wire format can change without touching a single screen.
/// </summary>
public sealed class GameDependencyTests
{
    private static IReadOnlyList<ArchUnitNET.Domain.IType> GameTypes() =>
        ArchitectureModel.TypesOf(ArchitectureModel.Korvella, ArchitectureModel.GameAssembly);

    [Fact]
    public void Game_uses_no_window_library_type()
    {
        var offenders = ForbiddenDependencies.Find(
            GameTypes(), target => ForbiddenDependencies.IsInOrBelow(TypeNames.NamespaceOf(target), "Raylib_cs"));
        var references = ArchitectureModel.GameAssembly.GetReferencedAssemblies()
            .Where(reference => reference.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase))
            .Select(reference => $"assembly reference {reference.Name}");

        var message = ForbiddenDependencies.Describe(
            "Korvella.Game must not use Raylib_cs (only Korvella.Engine.Desktop may)", [.. references, .. offenders]);
        Assert.True(message is null, message);
    }

    [Fact]
    public void Game_uses_no_wire_protocol_type()
    {
        var offenders = ForbiddenDependencies.Find(
            GameTypes(), target => ForbiddenDependencies.IsInOrBelow(TypeNames.NamespaceOf(target), "Korvella.Protocol"));

        var message = ForbiddenDependencies.Describe(
            "Korvella.Game must not use Korvella.Protocol directly (it goes through Korvella.Platform)", offenders);
        Assert.True(message is null, message);
    }
}
