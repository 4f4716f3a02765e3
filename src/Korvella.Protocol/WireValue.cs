namespace Korvella.Protocol;

/// <summary>An event content or a property value as it travels: nothing, one 32-bit integer, or one text.</summary>
public readonly record struct WireValue(WireValueKind Kind, int Integer, string? Text)
{
    public static readonly WireValue None = new(WireValueKind.None, 0, null);

    public static WireValue Of(int value) => new(WireValueKind.Integer, value, null);

    public static WireValue Of(string value) => new(WireValueKind.Text, 0, value ?? "");

    public override string ToString() => Kind switch
    {
        WireValueKind.Integer => Integer.ToString(System.Globalization.CultureInfo.InvariantCulture),
        WireValueKind.Text => Text ?? "",
        _ => "(none)",
    };
}
