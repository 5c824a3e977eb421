using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Closed-form overlap tests between world-space boxes, spheres and capsules. Touching counts as overlap.
/// Used by triggers and queries on hundreds of candidates per step, so no iteration beyond the box-capsule case.</summary>
internal static class ShapeOverlap
{
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        switch (a.Kind)
        {
            case ColliderShapeKind.Sphere:
                return SphereOverlaps(a.Center, a.Radius, b);
            case ColliderShapeKind.Capsule:
                switch (b.Kind)
                {
                    case ColliderShapeKind.Sphere:
                        return SphereOverlaps(b.Center, b.Radius, a);
                    case ColliderShapeKind.Capsule:
                        return SegmentSegmentDistanceSquared(a.SegmentStart, a.SegmentEnd, b.SegmentStart, b.SegmentEnd) <= Square(a.Radius + b.Radius);
                    default:
                        return CapsuleOverlapsBox(a.SegmentStart, a.SegmentEnd, a.Radius, b);
                }
            default:
                switch (b.Kind)
                {
                    case ColliderShapeKind.Sphere:
                        return SphereOverlaps(b.Center, b.Radius, a);
                    case ColliderShapeKind.Capsule:
                        return CapsuleOverlapsBox(b.SegmentStart, b.SegmentEnd, b.Radius, a);
                    default:
                        return BoxesOverlap(a, b);
                }
        }
    }

    public static bool SphereOverlaps(Vector3 center, float radius, in WorldShape shape)
    {
        switch (shape.Kind)
        {
            case ColliderShapeKind.Sphere:
                return Vector3.DistanceSquared(center, shape.Center) <= Square(radius + shape.Radius);
            case ColliderShapeKind.Capsule:
            {
                Vector3 nearest = ClosestOnSegment(shape.SegmentStart, shape.SegmentEnd, center);
                return Vector3.DistanceSquared(center, nearest) <= Square(radius + shape.Radius);
            }
            default:
                return PointBoxDistanceSquared(ToBoxSpace(center, shape), shape.HalfExtents) <= radius * radius;
        }
    }

    /// <summary>A point in the box's own frame (centre at the origin, axes aligned); distances are kept.</summary>
    private static Vector3 ToBoxSpace(Vector3 point, in WorldShape box)
    {
        Vector3 offset = point - box.Center;
        Quaternion rotation = box.Rotation;
        // Pieces of unrotated objects are the common case: skip the rotation.
        if (rotation.X == 0f && rotation.Y == 0f && rotation.Z == 0f)
        {
            return offset;
        }
        return Vector3.Transform(offset, Quaternion.Conjugate(rotation));
    }

    public static Vector3 ClosestOnBox(Vector3 center, Quaternion rotation, Vector3 halfExtents, Vector3 point)
    {
        Quaternion inverse = Quaternion.Conjugate(rotation);
        Vector3 local = Vector3.Transform(point - center, inverse);
        Vector3 clamped = Vector3.Clamp(local, -halfExtents, halfExtents);
        return center + Vector3.Transform(clamped, rotation);
    }

    public static Vector3 ClosestOnSegment(Vector3 start, Vector3 end, Vector3 point)
    {
        Vector3 segment = end - start;
        float lengthSquared = segment.LengthSquared();
        if (lengthSquared <= 1e-12f)
        {
            return start;
        }
        float t = Math.Clamp(Vector3.Dot(point - start, segment) / lengthSquared, 0f, 1f);
        return start + segment * t;
    }

    /// <summary>Squared distance between two segments (closest points by clamped parameters).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        const float epsilon = 1e-12f;
        if (a <= epsilon && e <= epsilon)
        {
            return r.LengthSquared();
        }
        if (a <= epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                s = denominator > epsilon ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Whether the capsule around the segment meets the box. A tornado's capsule trigger meets thousands of
    /// small pieces per step, and the exact distance takes 80 point-box distances; almost every piece is settled by
    /// the distance from its centre to the segment alone: a centre inside the capsule means overlap, and a centre
    /// farther than the radius plus the box's half diagonal means none. Both keep a small margin so that only pieces
    /// whose answer the exact test gives alike take the short way; the rest, in the thin shell between, take the
    /// exact test.</summary>
    public static bool CapsuleOverlapsBox(Vector3 start, Vector3 end, float radius, in WorldShape box)
    {
        float centreDistance = MathF.Sqrt(Vector3.DistanceSquared(ClosestOnSegment(start, end, box.Center), box.Center));
        float margin = ShortcutMargin * MathF.Max(1f, radius + centreDistance);
        if (centreDistance <= radius - margin)
        {
            return true;
        }
        if (centreDistance > radius + box.HalfExtents.Length() + margin)
        {
            return false;
        }
        return SegmentBoxDistanceSquared(start, end, box) <= radius * radius;
    }

    /// <summary>Relative slack of the capsule-box shortcuts; far above the float rounding of the distances compared.</summary>
    private const float ShortcutMargin = 1e-4f;

    /// <summary>Squared distance between a segment and an oriented box. The distance from a point moving along the
    /// segment to a convex box is convex in the segment parameter, so a bounded ternary search finds its minimum.</summary>
    public static float SegmentBoxDistanceSquared(Vector3 start, Vector3 end, in WorldShape box)
    {
        Vector3 localStart = ToBoxSpace(start, box);
        Vector3 localEnd = ToBoxSpace(end, box);
        Vector3 h = box.HalfExtents;
        float low = 0f;
        float high = 1f;
        for (int i = 0; i < 40; i++)
        {
            float m1 = low + (high - low) / 3f;
            float m2 = high - (high - low) / 3f;
            if (PointBoxDistanceSquared(Vector3.Lerp(localStart, localEnd, m1), h) <= PointBoxDistanceSquared(Vector3.Lerp(localStart, localEnd, m2), h))
            {
                high = m2;
            }
            else
            {
                low = m1;
            }
        }
        float best = PointBoxDistanceSquared(Vector3.Lerp(localStart, localEnd, (low + high) * 0.5f), h);
        return MathF.Min(best, MathF.Min(PointBoxDistanceSquared(localStart, h), PointBoxDistanceSquared(localEnd, h)));
    }

    private static float PointBoxDistanceSquared(Vector3 local, Vector3 halfExtents)
    {
        Vector3 outside = Vector3.Max(Vector3.Abs(local) - halfExtents, Vector3.Zero);
        return outside.LengthSquared();
    }

    /// <summary>Separating-axis test of two oriented boxes: 3 + 3 face axes and 9 edge cross products.</summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Matrix4x4 ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        Matrix4x4 mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        axesA[0] = new Vector3(ma.M11, ma.M12, ma.M13);
        axesA[1] = new Vector3(ma.M21, ma.M22, ma.M23);
        axesA[2] = new Vector3(ma.M31, ma.M32, ma.M33);
        axesB[0] = new Vector3(mb.M11, mb.M12, mb.M13);
        axesB[1] = new Vector3(mb.M21, mb.M22, mb.M23);
        axesB[2] = new Vector3(mb.M31, mb.M32, mb.M33);
        Vector3 ha = a.HalfExtents;
        Vector3 hb = b.HalfExtents;
        Vector3 offset = b.Center - a.Center;

        // Rotation of b in a's frame, padded so that near-parallel edges do not produce false separations.
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(axesA[i], axesB[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        }
        var t = new Vector3(Vector3.Dot(offset, axesA[0]), Vector3.Dot(offset, axesA[1]), Vector3.Dot(offset, axesA[2]));
        float ra;
        float rb;
        for (int i = 0; i < 3; i++)
        {
            ra = Component(ha, i);
            rb = hb.X * absR[i * 3] + hb.Y * absR[i * 3 + 1] + hb.Z * absR[i * 3 + 2];
            if (MathF.Abs(Component(t, i)) > ra + rb)
            {
                return false;
            }
        }
        for (int j = 0; j < 3; j++)
        {
            ra = ha.X * absR[j] + ha.Y * absR[3 + j] + ha.Z * absR[6 + j];
            rb = Component(hb, j);
            if (MathF.Abs(t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j]) > ra + rb)
            {
                return false;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                ra = Component(ha, i1) * absR[i2 * 3 + j] + Component(ha, i2) * absR[i1 * 3 + j];
                rb = Component(hb, j1) * absR[i * 3 + j2] + Component(hb, j2) * absR[i * 3 + j1];
                float distance = Component(t, i2) * r[i1 * 3 + j] - Component(t, i1) * r[i2 * 3 + j];
                if (MathF.Abs(distance) > ra + rb)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static float Component(Vector3 v, int index) => index switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static float Square(float value) => value * value;
}
