/*
 * Adds a checked local size to the base collider, which calls FillSize whenever it computes the
 * world shape.
 */
using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A box of <see cref="Size"/> (local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Setting]
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            // All three axes are checked before the field is assigned, so a throw leaves the old
            // size; zero passes.
            RequirePositive(value.X, nameof(Size) + ".X", this);
            RequirePositive(value.Y, nameof(Size) + ".Y", this);
            RequirePositive(value.Z, nameof(Size) + ".Z", this);
            size = value;
            SettingsChanged();
        }
    }

    internal override ColliderShapeKind Kind => ColliderShapeKind.Box;

    private protected override void FillSize(ref WorldShape shape, Vector3 absoluteScale)
    {
        shape.HalfExtents = size * absoluteScale * 0.5f;
    }
}
