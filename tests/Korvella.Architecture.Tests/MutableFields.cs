using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Korvella.Architecture.Tests;

/// <summary>
/// Finds fields that code outside their type can assign: public or protected, neither readonly nor
/// const, instance or static. Such a field lets any screen change another feature's state behind
/// its back; a property or method keeps that change where it can be seen.
/// </summary>
/// <remarks>
/// Read by reflection rather than from the dependency model, which reports a const field as
/// writable; reflection tells const, readonly and compiler-made members apart exactly.
/// </remarks>
public static class MutableFields
{
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static IReadOnlyList<FieldInfo> Find(IEnumerable<Type> types) =>
        types
            .Where(type => !type.IsEnum && !IsCompilerGenerated(type))
            .SelectMany(type => type.GetFields(Declared))
            .Where(field => !field.IsLiteral
                            && !field.IsInitOnly
                            && IsVisibleOutsideItsType(field)
                            && !field.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
            .OrderBy(FullName, StringComparer.Ordinal)
            .ToList();

    /// <summary>The fields grouped by namespace, the namespaces with the most first.</summary>
    public static string Describe(IReadOnlyList<FieldInfo> fields)
    {
        var text = new StringBuilder();
        var groups = fields
            .GroupBy(field => field.DeclaringType!.Namespace ?? "")
            .OrderByDescending(group => group.Count())
            .ThenBy(group => group.Key, StringComparer.Ordinal)
            .ToList();

        // The counts first, so the size of the work per feature shows before the long list.
        text.AppendLine($"{fields.Count} public or protected mutable fields, by namespace: "
                        + string.Join(", ", groups.Select(group => $"{group.Key} {group.Count()}")));
        foreach (var group in groups)
        {
            text.AppendLine($"{group.Key} ({group.Count()}):");
            foreach (var field in group)
            {
                text.AppendLine($"  {Visibility(field)}{(field.IsStatic ? " static" : "")} {FullName(field)}");
            }
        }

        return text.ToString();
    }

    public static string FullName(FieldInfo field) => $"{field.DeclaringType!.FullName!.Replace('+', '.')}.{field.Name}";

    // A closure's or state machine's fields are the compiler's, however visible it makes them.
    private static bool IsCompilerGenerated(Type type)
    {
        for (Type? at = type; at is not null; at = at.DeclaringType)
        {
            if (at.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false))
            {
                return true;
            }
        }

        return false;
    }

    // Private protected is reachable only from subclasses inside the assembly, so it is left out.
    private static bool IsVisibleOutsideItsType(FieldInfo field) => field.IsPublic || field.IsFamily || field.IsFamilyOrAssembly;

    private static string Visibility(FieldInfo field) =>
        field.IsPublic ? "public" : field.IsFamily ? "protected" : "protected internal";
}
