using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A capsule along the object's local Y axis: <see cref="Height"/> is the full length, caps included
/// (never less than twice the radius). The radius scales with the larger of the X and Z scales.</summary>
public sealed class CapsuleCollider : Collider
{
    [Setting]
    private float radius = 0.5f;

    [Setting]
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = RequirePositive(value, nameof(Radius), this);
            SettingsChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = RequirePositive(value, nameof(Height), this);
            SettingsChanged();
        }
    }

    internal override ColliderShapeKind Kind => ColliderShapeKind.Capsule;

    private protected override void FillSize(ref WorldShape shape, Vector3 absoluteScale)
    {
        float worldRadius = radius * MathF.Max(absoluteScale.X, absoluteScale.Z);
        float halfHeight = MathF.Max(height * absoluteScale.Y * 0.5f, worldRadius);
        shape.Radius = worldRadius;
        shape.HalfSegment = halfHeight - worldRadius;
    }
}
