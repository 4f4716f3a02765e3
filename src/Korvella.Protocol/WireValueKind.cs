namespace Korvella.Protocol;

/// <summary>The tag byte in front of a value: nothing, a 32-bit integer or a UTF-8 text.</summary>
public enum WireValueKind : byte
{
    None = 0,
    Integer = 1,
    Text = 2,
}
