using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>
/// Sits on a pawn's highlight ring so that a tap anywhere on the glowing ring counts, not only on the
/// smaller pawn. Where the rings of several glowing pawns overlap, the tap goes to the pawn whose
/// centre is nearest to where the finger came down.
/// </summary>
public sealed class PawnRingTap : Component, IPointerTarget
{
    private LocalPawn? _target;

    public required LocalGameController Game { get; init; }
    public required LocalPawn Pawn { get; init; }

    public bool AcceptsPointer => Pawn.Button.Interactable;

    public void OnPointerDown(Vector2 canvasPoint) => _target = NearestGlowing(canvasPoint);

    public void OnPointerDrag(Vector2 canvasPoint) { }

    public void OnPointerUp(Vector2 canvasPoint, bool inside)
    {
        var target = _target;
        _target = null;
        if (target != null && OnRing(target, canvasPoint))
            target.Button.Click();
    }

    private LocalPawn? NearestGlowing(Vector2 point) =>
        Game.SidesInPlay.SelectMany(s => s.Pawns)
            .Where(p => p.Button.Interactable && p.Button.IsActiveAndEnabled && OnRing(p, point))
            .MinBy(p => Vector2.DistanceSquared(p.Node.WorldCenter, point));

    // The ring is round: a point counts when it lies within the ring's drawn radius of its centre.
    private static bool OnRing(LocalPawn pawn, Vector2 point)
    {
        var ring = pawn.Border;
        if (!ring.ActiveInHierarchy)
            return false;
        var radius = Vector2.TransformNormal(new Vector2(ring.Size.X / 2, 0), ring.WorldMatrix).Length();
        return Vector2.DistanceSquared(ring.WorldCenter, point) <= radius * radius;
    }
}
