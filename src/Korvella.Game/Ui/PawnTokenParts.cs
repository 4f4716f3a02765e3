using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>The parts of a pawn token that callers use: the highlight ring and the pictures that carry its colour.</summary>
public sealed record PawnTokenParts(Node Ring, Image Rim, Image Body, Image Core, Image Cap)
{
    /// <summary>Colours the token: a darker rim, the body, a slightly darker core, a lighter cap.</summary>
    public void Tint(Color colour)
    {
        Rim.Tint = colour.Darker(0.38f);
        Body.Tint = colour;
        Core.Tint = colour.Darker(0.15f);
        Cap.Tint = colour.Lighter(0.2f);
    }
}
