using ArchUnitNET.Domain;

namespace Korvella.Architecture.Tests;

/// <summary>Finds the type-to-type dependencies of some types on namespaces they must not use.</summary>
public static class ForbiddenDependencies
{
    /// <summary>True when the namespace is the given one or lies below it.</summary>
    public static bool IsInOrBelow(string ns, string root) =>
        ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal);

    /// <summary>Every "Origin -> Target" dependency whose target the predicate forbids, in name order.</summary>
    public static IReadOnlyList<string> Find(IEnumerable<IType> origins, Func<IType, bool> isForbidden) =>
        origins
            .SelectMany(origin => origin.Dependencies
                .Where(dependency => isForbidden(dependency.Target))
                .Select(dependency => $"{TypeNames.Readable(origin)} -> {TypeNames.Readable(dependency.Target)}"))
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>A failure message listing the dependencies, or null when there are none.</summary>
    public static string? Describe(string rule, IReadOnlyList<string> offenders) =>
        offenders.Count == 0
            ? null
            : $"{rule}, but {offenders.Count} type dependencies break it:{Environment.NewLine}  "
              + string.Join(Environment.NewLine + "  ", offenders);
}
