/*
 * Maps event contents and property values to their wire form and back, one kind at a time; the
 * dictionary overloads run the single-value ones on each entry and build a new dictionary.
 */
using Korvella.Platform.Rooms;
using Korvella.Protocol;

namespace Korvella.Platform.Net;

/// <summary>Event contents and property values between the game's type and the wire's.</summary>
internal static class WireContent
{
    /// <summary>
    /// A kind other than integer or text goes out as None, and a null text is replaced, so a Text
    /// value never reaches WireValue.Of as null.
    /// </summary>
    public static WireValue ToWire(this EventContent content) => content.Kind switch
    {
        EventContentKind.Integer => WireValue.Of(content.Integer),
        EventContentKind.Text => WireValue.Of(content.Text ?? ""),
        _ => WireValue.None,
    };

    public static EventContent ToContent(this WireValue value) => value.Kind switch
    {
        WireValueKind.Integer => EventContent.Of(value.Integer),
        WireValueKind.Text => EventContent.Of(value.Text ?? ""),
        _ => EventContent.None,
    };

    public static Dictionary<string, WireValue> ToWire(this IReadOnlyDictionary<string, EventContent> properties) =>
        properties.ToDictionary(p => p.Key, p => p.Value.ToWire(), StringComparer.Ordinal);

    public static Dictionary<string, EventContent> ToContent(this Dictionary<string, WireValue> properties) =>
        properties.ToDictionary(p => p.Key, p => p.Value.ToContent(), StringComparer.Ordinal);
}
