/*
 * Holds one value tagged with its kind; the Of factories fill only the matching field, and the
 * TryGet methods check the tag to say whether that field counts.
 */
namespace Korvella.Platform.Rooms;

/// <summary>The one content value of a room event. Receivers check <see cref="Kind"/> before reading.</summary>
public readonly record struct EventContent(EventContentKind Kind, int Integer, string? Text)
{
    public static readonly EventContent None = new(EventContentKind.None, 0, null);

    public static EventContent Of(int value) => new(EventContentKind.Integer, value, null);

    public static EventContent Of(string value) => new(EventContentKind.Text, 0, value ?? "");

    /// <summary>
    /// Sets value even when it returns false: content built from a text gives 0, so only the result
    /// tells that from a real 0.
    /// </summary>
    public bool TryGetInteger(out int value)
    {
        value = Integer;
        return Kind == EventContentKind.Integer;
    }

    public bool TryGetText(out string value)
    {
        value = Text ?? "";
        return Kind == EventContentKind.Text;
    }

    public override string ToString() => Kind switch
    {
        EventContentKind.Integer => Integer.ToString(System.Globalization.CultureInfo.InvariantCulture),
        EventContentKind.Text => Text ?? "",
        _ => "(none)",
    };
}
