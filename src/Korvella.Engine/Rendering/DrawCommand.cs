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
    TextureMask Mask = TextureMask.None)
{
    /// <summary>Makes this call on <paramref name="renderer"/>.</summary>
    public void DrawOn(IRenderer renderer)
    {
        switch (Kind)
        {
            case DrawCommandKind.Shape:
                renderer.DrawShape(Transform, Size, Style);
                break;
            case DrawCommandKind.Texture:
                renderer.DrawTexture(Transform, Size, Texture!, Style.Color, Mask);
                break;
            case DrawCommandKind.Text:
                renderer.DrawText(Transform, Text!, Size.X, Weight, Style.Color);
                break;
            case DrawCommandKind.PushClip:
                renderer.PushClip(Transform, Size);
                break;
            case DrawCommandKind.PopClip:
                renderer.PopClip();
                break;
        }
    }
}
