using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>
/// What <see cref="NodeFactory.ButtonChildParts"/> made: the button, the face that carries its colour, its
/// caption and the shine across its top, for a caller that recolours, rewrites or quiets it.
/// </summary>
public sealed record ButtonParts(Button Button, Image Face, Text Caption, Node Shine)
{
    /// <summary>The button's own node, the one placed in the parent.</summary>
    public Node Node => Button.Node;
}
