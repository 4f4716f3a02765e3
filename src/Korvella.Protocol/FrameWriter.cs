/*
 * Encodes a frame into one growing array. Each write reserves its bytes through Grow, so fields
 * land in call order, with integers little-endian and strings and lists behind a count. The write
 * methods return the same writer for chaining. Field order is not compared with FrameSchema, so
 * the caller must follow the layout before taking the result.
 */
using System.Buffers.Binary;
using System.Text;

namespace Korvella.Protocol;

/// <summary>
/// Builds one frame: the op code, then fields in the order the op's layout gives. A value over a wire
/// limit throws <see cref="ArgumentException"/>, since it is the caller's mistake and a peer would
/// refuse the frame anyway.
/// </summary>
public sealed class FrameWriter
{
    private byte[] _buffer;
    private int _length;

    public FrameWriter(OpCode op, int capacity = 64)
    {
        // The floor of 16 makes a zero or negative capacity harmless.
        _buffer = new byte[Math.Max(capacity, 16)];
        Byte((byte)op);
    }

    public int Length => _length;

    /// <summary>
    /// A view, not a copy: its length is fixed now, and a later write may move the frame to another
    /// array. ToArray gives an independent copy.
    /// </summary>
    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);

    public ReadOnlyMemory<byte> WrittenMemory => _buffer.AsMemory(0, _length);

    public byte[] ToArray() => WrittenSpan.ToArray();

    public FrameWriter Byte(byte value)
    {
        Grow(1)[0] = value;
        return this;
    }

    public FrameWriter Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public FrameWriter UInt16(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);
        return this;
    }

    public FrameWriter Int32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);
        return this;
    }

    public FrameWriter Name(string value) => String(value, ProtocolLimits.MaxNameBytes, "name");

    public FrameWriter Text(string value) => String(value, ProtocolLimits.MaxTextBytes, "text");

    public FrameWriter Value(WireValue value)
    {
        // The tag precedes the content: integer 5 becomes 01 05 00 00 00, and None is the single
        // byte 00.
        Byte((byte)value.Kind);
        return value.Kind switch
        {
            WireValueKind.None => this,
            WireValueKind.Integer => Int32(value.Integer),
            WireValueKind.Text => Text(value.Text ?? ""),
            _ => throw new ArgumentException($"Unknown value kind {value.Kind}.", nameof(value)),
        };
    }

    public FrameWriter Properties(IReadOnlyDictionary<string, WireValue> properties)
    {
        Count(properties.Count, ProtocolLimits.MaxProperties, "properties", byteCount: true);
        foreach (var (key, value) in properties)
            Name(key).Value(value);
        return this;
    }

    public FrameWriter StringTable(IReadOnlyDictionary<string, string> table)
    {
        Count(table.Count, ProtocolLimits.MaxProperties, "parameters", byteCount: true);
        foreach (var (key, value) in table)
            Name(key).Text(value);
        return this;
    }

    public FrameWriter NameList(IReadOnlyCollection<string> names)
    {
        Count(names.Count, ProtocolLimits.MaxListItems, "list entries", byteCount: false);
        foreach (var name in names)
            Name(name);
        return this;
    }

    /// <summary>A count in front of entries the caller writes itself (room lists, member lists).</summary>
    public FrameWriter Count(int count, int max, string what, bool byteCount)
    {
        // Checked before the casts below, which would cut 300 down to 44 in one byte.
        if (count < 0 || count > max)
            throw new ArgumentException($"{count} {what}: the limit is {max}.");
        return byteCount ? Byte((byte)count) : UInt16((ushort)count);
    }

    /// <summary>Bytes copied as they are: the relay puts a sender's event content behind the stamp this way.</summary>
    public FrameWriter Raw(ReadOnlySpan<byte> bytes)
    {
        // No length is added. RaiseEvent's fields equal the last two of Event, so the sender's
        // bytes fit there unchanged.
        bytes.CopyTo(Grow(bytes.Length));
        return this;
    }

    private FrameWriter String(string? value, int maxBytes, string what)
    {
        value ??= "";
        // The limit counts UTF-8 bytes, not characters: "é" is written as 02 00 C3 A9. Null is
        // written like an empty string, as a zero length.
        var count = Encoding.UTF8.GetByteCount(value);
        if (count > maxBytes)
            throw new ArgumentException($"A {what} of {count} UTF-8 bytes is over the limit of {maxBytes}.");
        UInt16((ushort)count);
        Encoding.UTF8.GetBytes(value, Grow(count));
        return this;
    }

    private Span<byte> Grow(int count)
    {
        // Doubles, or takes the exact need if larger: with 60 of 64 bytes used, 10 more give 128,
        // but 200 more give 260.
        if (_length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }
}
