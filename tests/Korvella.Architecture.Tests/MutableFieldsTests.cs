using Korvella.Architecture.Tests.Fixtures.Fields;

namespace Korvella.Architecture.Tests;

/// <summary>
/// Runs the field rule on fixtures with every kind of field and look-alike, so that neither a
/// missed offender nor a false one (const, readonly, events, closures, enums) goes unnoticed.
/// </summary>
public sealed class MutableFieldsTests
{
    private static readonly string Fixtures = typeof(OpenFields).Namespace!;

    private static IReadOnlyList<System.Reflection.FieldInfo> Found() =>
        MutableFields.Find(typeof(OpenFields).Assembly.GetTypes().Where(type => type.Namespace == Fixtures));

    [Fact]
    public void Finds_exactly_the_fields_that_code_outside_the_type_can_assign()
    {
        var names = Found().Select(field => $"{field.DeclaringType!.Name}.{field.Name}").Order(StringComparer.Ordinal);

        Assert.Equal(["OpenBase.Counter", "OpenFields.Busy", "OpenFields.Score", "OpenFields.Title"], names);
    }

    [Fact]
    public void The_message_groups_the_fields_by_namespace_with_a_count()
    {
        var message = MutableFields.Describe(Found());

        Assert.Contains($"{Fixtures} (4):", message);
        Assert.Contains($"public static {Fixtures}.OpenFields.Title", message);
        Assert.Contains($"protected {Fixtures}.OpenBase.Counter", message);
    }
}
