using System.Reflection;

namespace Korvella.Architecture.Tests;

/// <summary>
/// The match rules and the wire format are shared by the game and the server, so they must stand
/// alone: anything of ours they used would be dragged into both.
/// </summary>
public sealed class IsolatedAssemblyTests
{
    [Fact]
    public void Rules_use_nothing_else_of_Korvella() => AssertStandsAlone(ArchitectureModel.RulesAssembly, "Korvella.Rules");

    [Fact]
    public void Protocol_uses_nothing_else_of_Korvella() => AssertStandsAlone(ArchitectureModel.ProtocolAssembly, "Korvella.Protocol");

    private static void AssertStandsAlone(Assembly assembly, string ownNamespace)
    {
        var ownName = assembly.GetName().Name;
        var references = assembly.GetReferencedAssemblies()
            .Where(reference => IsOurs(reference.Name!) && reference.Name != ownName)
            .Select(reference => $"assembly reference {reference.Name}");
        var offenders = ForbiddenDependencies.Find(
            ArchitectureModel.TypesOf(ArchitectureModel.Korvella, assembly),
            target => IsOurs(TypeNames.NamespaceOf(target)) && !ForbiddenDependencies.IsInOrBelow(TypeNames.NamespaceOf(target), ownNamespace));

        var message = ForbiddenDependencies.Describe($"{ownName} must use no other Korvella assembly", [.. references, .. offenders]);
        Assert.True(message is null, message);
    }

    private static bool IsOurs(string name) => ForbiddenDependencies.IsInOrBelow(name, "Korvella");
}
