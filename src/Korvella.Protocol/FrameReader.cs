using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Korvella.Protocol;

/// <summary>
/// Reads the fields of one frame in order. It never throws: a read past the end, a length over a
/// limit, text that is not UTF-8 or an unknown tag makes the read return false and leaves the first
/// such fault in <see cref="Error"/>; every later read then fails too.
/// </summary>
public ref struct FrameReader
{
    private readonly ReadOnlySpan<byte> _frame;
    private int _position;

    public FrameReader(ReadOnlySpan<byte> frame)
    {
        _frame = frame;
    }

    /// <summary>The first fault met, or null while every read has succeeded.</summary>
    public ProtocolError? Error { get; private set; }

    public readonly int Position => _position;

    public readonly int Remaining => _frame.Length - _position;

    /// <summary>The bytes not read yet.</summary>
    public readonly ReadOnlySpan<byte> Rest => _frame[_position..];

    public bool TryReadOpCode(out OpCode op)
    {
        var ok = TryReadByte(out var b);
        op = (OpCode)b;
        return ok;
    }

    public bool TryReadByte(out byte value)
    {
        value = 0;
        if (!Need(1, "a byte"))
            return false;
        value = _frame[_position++];
        return true;
    }

    /// <summary>A byte that must be 0 or 1.</summary>
    public bool TryReadBool(out bool value)
    {
        value = false;
        if (!TryReadByte(out var b))
            return false;
        if (b > 1)
            return Fail(ErrorCode.MalformedFrame, $"a flag at byte {_position - 1} is {b}, not 0 or 1");
        value = b == 1;
        return true;
    }

    public bool TryReadUInt16(out ushort value)
    {
        value = 0;
        if (!Need(2, "a 16-bit length"))
            return false;
        value = BinaryPrimitives.ReadUInt16LittleEndian(_frame[_position..]);
        _position += 2;
        return true;
    }

    public bool TryReadInt32(out int value)
    {
        value = 0;
        if (!Need(4, "a 32-bit integer"))
            return false;
        value = BinaryPrimitives.ReadInt32LittleEndian(_frame[_position..]);
        _position += 4;
        return true;
    }

    /// <summary>An identifier: a user id, nickname, room name, property key or channel.</summary>
    public bool TryReadName(out string value) => TryReadString(ProtocolLimits.MaxNameBytes, "a name", out value);

    /// <summary>A text value: a property value, an event's text or a chat message.</summary>
    public bool TryReadText(out string value) => TryReadString(ProtocolLimits.MaxTextBytes, "a text", out value);

    public bool TryReadValue(out WireValue value)
    {
        value = WireValue.None;
        if (!TryReadByte(out var tag))
            return false;
        switch ((WireValueKind)tag)
        {
            case WireValueKind.None:
                return true;
            case WireValueKind.Integer:
                if (!TryReadInt32(out var number))
                    return false;
                value = WireValue.Of(number);
                return true;
            case WireValueKind.Text:
                if (!TryReadText(out var text))
                    return false;
                value = WireValue.Of(text);
                return true;
            default:
                return Fail(ErrorCode.MalformedFrame, $"unknown value tag {tag} at byte {_position - 1}");
        }
    }

    /// <summary>Checks a value without building it: what the relay does before passing bytes on.</summary>
    public bool TrySkipValue()
    {
        if (!TryReadByte(out var tag))
            return false;
        return (WireValueKind)tag switch
        {
            WireValueKind.None => true,
            WireValueKind.Integer => TryReadInt32(out _),
            WireValueKind.Text => TryReadUtf8(ProtocolLimits.MaxTextBytes, "a text", out _),
            _ => Fail(ErrorCode.MalformedFrame, $"unknown value tag {tag} at byte {_position - 1}"),
        };
    }

    /// <summary>A property table: a count byte, then key and value pairs with distinct keys.</summary>
    public bool TryReadProperties(out Dictionary<string, WireValue> properties)
    {
        properties = new Dictionary<string, WireValue>(StringComparer.Ordinal);
        if (!TryReadCount(ProtocolLimits.MaxProperties, "properties", byteCount: true, out var count))
            return false;
        for (var i = 0; i < count; i++)
        {
            if (!TryReadName(out var key) || !TryReadValue(out var value))
                return false;
            if (!properties.TryAdd(key, value))
                return Fail(ErrorCode.MalformedFrame, $"property '{key}' appears twice");
        }

        return true;
    }

    /// <summary>A table of text values by key (the authentication parameters).</summary>
    public bool TryReadStringTable(out Dictionary<string, string> table)
    {
        table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!TryReadCount(ProtocolLimits.MaxProperties, "parameters", byteCount: true, out var count))
            return false;
        for (var i = 0; i < count; i++)
        {
            if (!TryReadName(out var key) || !TryReadText(out var value))
                return false;
            if (!table.TryAdd(key, value))
                return Fail(ErrorCode.MalformedFrame, $"parameter '{key}' appears twice");
        }

        return true;
    }

    /// <summary>A list of names: a 16-bit count, then the names.</summary>
    public bool TryReadNameList(out string[] names)
    {
        names = [];
        if (!TryReadCount(ProtocolLimits.MaxListItems, "list entries", byteCount: false, out var count))
            return false;
        var list = new string[count];
        for (var i = 0; i < count; i++)
        {
            if (!TryReadName(out list[i]))
                return false;
        }

        names = list;
        return true;
    }

    /// <summary>
    /// A count in front of a list: one byte or two, and no larger than <paramref name="max"/> nor than
    /// the bytes left could hold (every entry takes at least one byte).
    /// </summary>
    public bool TryReadCount(int max, string what, bool byteCount, out int count)
    {
        count = 0;
        int value;
        if (byteCount)
        {
            if (!TryReadByte(out var b))
                return false;
            value = b;
        }
        else
        {
            if (!TryReadUInt16(out var u))
                return false;
            value = u;
        }

        if (value > max)
            return Fail(ErrorCode.MalformedFrame, $"{value} {what}, more than the limit of {max}");
        if (value > Remaining)
            return Fail(ErrorCode.MalformedFrame, $"{value} {what} announced but only {Remaining} bytes left");
        count = value;
        return true;
    }

    /// <summary>True when the whole frame has been read; trailing bytes are a fault.</summary>
    public bool ExpectEnd()
    {
        if (Error != null)
            return false;
        return Remaining == 0 || Fail(ErrorCode.MalformedFrame, $"{Remaining} unexpected bytes at the end");
    }

    /// <summary>Records a fault found by the caller (a value out of range), keeping the first one.</summary>
    public bool Fail(ErrorCode code, string message)
    {
        Error ??= new ProtocolError(code, message);
        _position = _frame.Length;
        return false;
    }

    private bool TryReadString(int maxBytes, string what, out string value)
    {
        value = "";
        if (!TryReadUtf8(maxBytes, what, out var bytes))
            return false;
        value = Encoding.UTF8.GetString(bytes);
        return true;
    }

    private bool TryReadUtf8(int maxBytes, string what, out ReadOnlySpan<byte> bytes)
    {
        bytes = default;
        var start = _position;
        if (!TryReadUInt16(out var length))
            return false;
        if (length > maxBytes)
            return Fail(ErrorCode.MalformedFrame,
                $"{what} of {length} bytes at byte {start}, over the limit of {maxBytes}");
        if (!Need(length, what))
            return false;
        bytes = _frame.Slice(_position, length);
        if (!Utf8.IsValid(bytes))
            return Fail(ErrorCode.MalformedFrame, $"{what} at byte {start} is not valid UTF-8");
        _position += length;
        return true;
    }

    private bool Need(int count, string what)
    {
        if (Error != null)
            return false;
        if (Remaining >= count)
            return true;
        return Fail(ErrorCode.MalformedFrame, $"the frame ends at byte {_frame.Length} where {what} was expected");
    }
}
