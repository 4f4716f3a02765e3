using System.Numerics;

namespace Korvella.Engine.Rendering;

/// <summary>
/// One recorded call of a <see cref="DrawLayer"/>. A texture's tint and a text's colour are kept in
/// the style's colour, its mask in <see cref="Mask"/>; a text's font size in the size's X.
/// </summary>
public readonly record struct DrawCommand(
    DrawCommandKind Kind,
    Matrix3x2 Transform,
    Vector2 Size,
    ShapeStyle Style,
    Texture? Texture = null,
    string? Text = null,
    FontWeight Weight = FontWeight.Regular,
    TextureMask Mask = TextureMask.None);
