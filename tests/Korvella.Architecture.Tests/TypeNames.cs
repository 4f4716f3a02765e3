using ArchUnitNET.Domain;

namespace Korvella.Architecture.Tests;

/// <summary>How a type is named in failure messages.</summary>
public static class TypeNames
{
    /// <summary>
    /// The type as its developer wrote it: a lambda's closure or an async method's state machine
    /// is reported as the type whose code it came from, since that is where the fix goes.
    /// </summary>
    public static string Readable(IType type)
    {
        var name = type.FullName;
        var generated = name.IndexOf("+<", StringComparison.Ordinal);
        if (generated < 0)
        {
            generated = name.IndexOf("/<", StringComparison.Ordinal);
        }

        return generated > 0 ? name[..generated] : name;
    }

    /// <summary>The namespace a type counts as being in; a nested type is in its outer type's; a generic parameter is in none.</summary>
    public static string NamespaceOf(IType type) => type.Namespace?.FullName ?? "";
}
