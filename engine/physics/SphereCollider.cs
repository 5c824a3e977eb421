using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A sphere of <see cref="Radius"/> (local units) around <see cref="Collider.Center"/>; under a
/// non-uniform scale the largest axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    [Setting]
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = RequirePositive(value, nameof(Radius), this);
            SettingsChanged();
        }
    }

    internal override ColliderShapeKind Kind => ColliderShapeKind.Sphere;

    private protected override void FillSize(ref WorldShape shape, Vector3 absoluteScale)
    {
        shape.Radius = radius * MathF.Max(absoluteScale.X, MathF.Max(absoluteScale.Y, absoluteScale.Z));
    }
}
