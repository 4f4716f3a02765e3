using Korvella.Protocol;

namespace Korvella.Server.Grains;

/// <summary>A room property as grains pass it around: the wire value in a form Orleans can copy.</summary>
[GenerateSerializer, Immutable]
public readonly record struct PropertyValue([property: Id(0)] WireValueKind Kind, [property: Id(1)] int Integer,
    [property: Id(2)] string? Text)
{
    public static PropertyValue From(WireValue value) => new(value.Kind, value.Integer, value.Text);

    public WireValue ToWire() => new(Kind, Integer, Text);
}
