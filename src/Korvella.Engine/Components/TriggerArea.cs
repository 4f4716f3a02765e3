using System.Numerics;
using Korvella.Engine.Scene;

namespace Korvella.Engine.Components;

/// <summary>
/// A 2D overlap area: a circle (Radius &gt; 0) or the node's rect scaled by <see cref="SizeFactor"/>.
/// The app compares all active areas after movement each frame and tells both sides when an overlap
/// starts or ends, through these events and the components' trigger methods.
/// </summary>
public sealed class TriggerArea : Component
{
    /// <summary>Radius in the node's units; 0 uses the rect.</summary>
    public float Radius { get; set; }

    public float SizeFactor { get; set; } = 1f;

    internal long RegistrationOrder { get; set; }

    public event Action<TriggerArea>? Entered;
    public event Action<TriggerArea>? Exited;

    protected override void OnEnable() => App.RegisterTrigger(this);

    protected override void OnDisable() => Node.App?.UnregisterTrigger(this);

    internal (Vector2 Center, Vector2 HalfExtent, float Radius) WorldShape()
    {
        var m = Node.WorldMatrix;
        var center = Vector2.Transform(Node.RectOrigin + Node.Size / 2f, m);
        var scale = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        if (Radius > 0)
            return (center, Vector2.Zero, Radius * MathF.Max(scale.X, scale.Y));
        return (center, Node.Size * scale * SizeFactor / 2f, 0);
    }

    internal static bool Overlaps(TriggerArea a, TriggerArea b) => Overlaps(a.WorldShape(), b.WorldShape());

    internal static bool Overlaps((Vector2 Center, Vector2 HalfExtent, float Radius) a,
        (Vector2 Center, Vector2 HalfExtent, float Radius) b)
    {
        var (ca, ha, ra) = a;
        var (cb, hb, rb) = b;
        if (ra > 0 && rb > 0)
            return Vector2.DistanceSquared(ca, cb) < (ra + rb) * (ra + rb);
        if (ra > 0 || rb > 0)
        {
            var (circle, r, boxCenter, half) = ra > 0 ? (ca, ra, cb, hb) : (cb, rb, ca, ha);
            var nearest = Vector2.Clamp(circle, boxCenter - half, boxCenter + half);
            return Vector2.DistanceSquared(nearest, circle) < r * r;
        }

        var d = Vector2.Abs(ca - cb);
        return d.X < ha.X + hb.X && d.Y < ha.Y + hb.Y;
    }

    internal void RaiseEnter(TriggerArea other)
    {
        Entered?.Invoke(other);
        foreach (var component in Node.Components.ToArray())
        {
            if (component.IsActiveAndEnabled)
                component.RunTriggerEnter(other);
        }
    }

    internal void RaiseExit(TriggerArea other)
    {
        Exited?.Invoke(other);
        foreach (var component in Node.Components.ToArray())
        {
            if (!component.IsDestroyed)
                component.RunTriggerExit(other);
        }
    }
}
