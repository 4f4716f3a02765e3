using ArchUnitNET.Domain;
using ArchUnitNET.Loader;
using Korvella.Game;
using Korvella.Protocol;
using Korvella.Rules;
using LoadedArchitecture = ArchUnitNET.Domain.Architecture;
using Assembly = System.Reflection.Assembly;

namespace Korvella.Architecture.Tests;

/// <summary>
/// The compiled Korvella assemblies read once for all rules, and this test assembly's own
/// fixtures read separately so that the checks can be shown to catch what they are meant to.
/// </summary>
public static class ArchitectureModel
{
    public static Assembly GameAssembly { get; } = typeof(GameServices).Assembly;

    public static Assembly RulesAssembly { get; } = typeof(BoardPath).Assembly;

    public static Assembly ProtocolAssembly { get; } = typeof(FrameWriter).Assembly;

    private static readonly Lazy<LoadedArchitecture> Product = new(() =>
        new ArchLoader().LoadAssemblies(GameAssembly, RulesAssembly, ProtocolAssembly).Build());

    private static readonly Lazy<LoadedArchitecture> Fixtures = new(() =>
        new ArchLoader().LoadAssemblies(typeof(ArchitectureModel).Assembly).Build());

    public static LoadedArchitecture Korvella => Product.Value;

    public static LoadedArchitecture TestFixtures => Fixtures.Value;

    /// <summary>The loaded types declared in the given assembly (not the stubs of what they reference).</summary>
    public static IReadOnlyList<IType> TypesOf(LoadedArchitecture architecture, Assembly assembly) =>
        architecture.Types.Where(t => t.Assembly.FullName == assembly.FullName).ToList();
}
