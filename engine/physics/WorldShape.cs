using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A collider's shape placed in world space, world scale applied: what the exact overlap tests,
/// bounds and closest-point queries work on.</summary>
internal struct WorldShape
{
    public ColliderShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;

    /// <summary>Box: half size on each local axis.</summary>
    public Vector3 HalfExtents;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius;

    /// <summary>Capsule: half the length of its core segment, along local Y.</summary>
    public float HalfSegment;

    public readonly Vector3 Axis => Vector3.Transform(Vector3.UnitY, Rotation);

    public readonly Vector3 SegmentStart => Center - Axis * HalfSegment;

    public readonly Vector3 SegmentEnd => Center + Axis * HalfSegment;

    public readonly Bounds Bounds
    {
        get
        {
            switch (Kind)
            {
                case ColliderShapeKind.Sphere:
                    return new Bounds(Center, new Vector3(Radius * 2f));
                case ColliderShapeKind.Capsule:
                {
                    Vector3 axis = Vector3.Abs(Axis) * HalfSegment;
                    return new Bounds(Center, (axis + new Vector3(Radius)) * 2f);
                }
                default:
                {
                    Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Rotation);
                    Vector3 h = HalfExtents;
                    var extents = new Vector3(
                        MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                        MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                        MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                    return new Bounds(Center, extents * 2f);
                }
            }
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        switch (Kind)
        {
            case ColliderShapeKind.Sphere:
                return ClosestOnSphere(Center, Radius, point);
            case ColliderShapeKind.Capsule:
                return ClosestOnSphere(ShapeOverlap.ClosestOnSegment(SegmentStart, SegmentEnd, point), Radius, point);
            default:
                return ShapeOverlap.ClosestOnBox(Center, Rotation, HalfExtents, point);
        }
    }

    private static Vector3 ClosestOnSphere(Vector3 center, float radius, Vector3 point)
    {
        Vector3 offset = point - center;
        float distanceSquared = offset.LengthSquared();
        if (distanceSquared <= radius * radius)
        {
            return point;
        }
        return center + offset * (radius / MathF.Sqrt(distanceSquared));
    }
}
