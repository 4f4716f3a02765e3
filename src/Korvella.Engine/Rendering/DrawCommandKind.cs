/*
 * Selects the renderer method that DrawLayer.Replay calls for a recorded command.
 */
namespace Korvella.Engine.Rendering;

public enum DrawCommandKind
{
    Shape,
    Texture,
    Text,
    PushClip,
    PopClip,
}
