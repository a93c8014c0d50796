using System.Numerics;

namespace Platform.Physics;

/// <summary>A collider as it stands in the world: a circle, or a box rotated about its centre.</summary>
internal readonly struct WorldShape
{
    public readonly Vector2 Center;

    /// <summary>Circle: (radius, radius). Box: half its width and height.</summary>
    public readonly Vector2 Half;

    /// <summary>The box's x axis in the world (cos, sin); (1, 0) for circles.</summary>
    public readonly Vector2 Axis;

    public readonly bool IsCircle;

    public WorldShape(Vector2 center, float radius)
    {
        Center = center;
        Half = new Vector2(radius, radius);
        Axis = Vector2.UnitX;
        IsCircle = true;
    }

    public WorldShape(Vector2 center, Vector2 half, float rotationDegrees)
    {
        Center = center;
        Half = half;
        var r = rotationDegrees * (MathF.PI / 180f);
        Axis = new Vector2(MathF.Cos(r), MathF.Sin(r));
        IsCircle = false;
    }

    public float Radius => Half.X;

    private Vector2 AxisY => new(-Axis.Y, Axis.X);

    /// <summary>Lower and upper corners of the bounding box.</summary>
    public (Vector2 Min, Vector2 Max) Bounds()
    {
        if (IsCircle)
        {
            return (Center - Half, Center + Half);
        }

        var ex = new Vector2(
            (MathF.Abs(Axis.X) * Half.X) + (MathF.Abs(Axis.Y) * Half.Y),
            (MathF.Abs(Axis.Y) * Half.X) + (MathF.Abs(Axis.X) * Half.Y));
        return (Center - ex, Center + ex);
    }

    /// <summary>True when the shapes share at least a point (touching counts).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }

        if (a.IsCircle)
        {
            return b.DistanceSquaredTo(a.Center) <= a.Radius * a.Radius;
        }

        if (b.IsCircle)
        {
            return a.DistanceSquaredTo(b.Center) <= b.Radius * b.Radius;
        }

        return BoxesOverlap(a, b);
    }

    /// <summary>Squared distance from a point to the shape (0 inside).</summary>
    public float DistanceSquaredTo(Vector2 point)
    {
        if (IsCircle)
        {
            var d = MathF.Max(0f, Vector2.Distance(point, Center) - Radius);
            return d * d;
        }

        var rel = point - Center;
        var lx = Vector2.Dot(rel, Axis);
        var ly = Vector2.Dot(rel, AxisY);
        var dx = MathF.Max(0f, MathF.Abs(lx) - Half.X);
        var dy = MathF.Max(0f, MathF.Abs(ly) - Half.Y);
        return (dx * dx) + (dy * dy);
    }

    // Separating axes: the two axes of each box.
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        var d = b.Center - a.Center;
        return !Separated(a.Axis, a, b, d) && !Separated(a.AxisY, a, b, d)
            && !Separated(b.Axis, a, b, d) && !Separated(b.AxisY, a, b, d);
    }

    private static bool Separated(Vector2 axis, in WorldShape a, in WorldShape b, Vector2 d) =>
        MathF.Abs(Vector2.Dot(d, axis)) > a.Extent(axis) + b.Extent(axis);

    private float Extent(Vector2 axis) =>
        (Half.X * MathF.Abs(Vector2.Dot(Axis, axis))) + (Half.Y * MathF.Abs(Vector2.Dot(AxisY, axis)));
}
