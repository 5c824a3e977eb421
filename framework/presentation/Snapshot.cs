using System.Globalization;
using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Snapshotting;

/// <summary>A pose of a scene object: position, rotation and scale, taken in world or local space. The snapshot does
/// not remember the space; whoever applies it names the space again. <c>==</c> compares within float noise,
/// <see cref="Equals(Snapshot)"/> exactly.</summary>
[Serializable]
public struct Snapshot : IEquatable<Snapshot>, IFormattable
{
    /// <summary>Squared length under which two vectors count as the same (the 32-bit value of 1e-10).</summary>
    public const float VectorToleranceSquared = 9.99999944e-11f;

    /// <summary>Dot product above which two rotations count as the same; q and -q do not.</summary>
    public const float RotationDotThreshold = 0.99999899f;

    private const string DefaultFormat = "F1";

    public Snapshot(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    public Snapshot(Snapshot other)
        : this(other.Position, other.Rotation, other.Scale)
    {
    }

    /// <summary>Takes each part in its own space; scale in world space is the lossy scale.</summary>
    public Snapshot(Transform transform, Space positionGetSpace, Space rotationGetSpace, Space scaleGetSpace = Space.Self)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Position = positionGetSpace switch
        {
            Space.World => transform.Position,
            Space.Self => transform.LocalPosition,
            _ => throw OutOfRange(nameof(positionGetSpace), positionGetSpace),
        };
        Rotation = rotationGetSpace switch
        {
            Space.World => transform.Rotation,
            Space.Self => transform.LocalRotation,
            _ => throw OutOfRange(nameof(rotationGetSpace), rotationGetSpace),
        };
        Scale = scaleGetSpace switch
        {
            Space.World => transform.LossyScale,
            Space.Self => transform.LocalScale,
            _ => throw OutOfRange(nameof(scaleGetSpace), scaleGetSpace),
        };
    }

    /// <summary>Position and rotation in <paramref name="getSpace"/>; scale local unless <paramref name="getLocalScale"/>
    /// is false, then in <paramref name="getSpace"/> too.</summary>
    public Snapshot(Transform transform, Space getSpace, bool getLocalScale = true)
        : this(transform, getSpace, getSpace, getLocalScale ? Space.Self : getSpace)
    {
    }

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; }

    public Vector3 Scale { get; set; }

    public static bool operator ==(Snapshot left, Snapshot right) => left.ApproxEquals(right);

    public static bool operator !=(Snapshot left, Snapshot right) => !left.ApproxEquals(right);

    /// <summary>Position and scale move a clamped fraction t of the way; the rotation is interpolated spherically.</summary>
    public static Snapshot Lerp(Snapshot a, Snapshot b, float t)
    {
        t = EngineMath.Clamp01(t);
        return new Snapshot(
            a.Position + (b.Position - a.Position) * t,
            EngineMath.Slerp(a.Rotation, b.Rotation, t),
            a.Scale + (b.Scale - a.Scale) * t);
    }

    public readonly Snapshot LerpTowards(Snapshot other, float t) => Lerp(this, other, t);

    public readonly Snapshot WithPosition(Vector3 position) => new(position, Rotation, Scale);

    public readonly Snapshot WithRotation(Quaternion rotation) => new(Position, rotation, Scale);

    public readonly Snapshot WithScale(Vector3 scale) => new(Position, Rotation, scale);

    public readonly Snapshot Clone() => this;

    public readonly void SetTransformPosition(Transform transform, Space setSpace)
    {
        ArgumentNullException.ThrowIfNull(transform);
        switch (setSpace)
        {
            case Space.World:
                transform.Position = Position;
                break;
            case Space.Self:
                transform.LocalPosition = Position;
                break;
            default:
                throw OutOfRange(null, setSpace);
        }
    }

    public readonly void SetTransformRotation(Transform transform, Space setSpace)
    {
        ArgumentNullException.ThrowIfNull(transform);
        switch (setSpace)
        {
            case Space.World:
                transform.Rotation = Rotation;
                break;
            case Space.Self:
                transform.LocalRotation = Rotation;
                break;
            default:
                throw OutOfRange(null, setSpace);
        }
    }

    public readonly void SetTransformLocalScale(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.LocalScale = Scale;
    }

    /// <summary>Applies position, then rotation (both in <paramref name="setSpace"/>), then local scale, each if asked.</summary>
    public readonly void SetTransform(Transform transform, Space setSpace, bool setPosition = true, bool setRotation = true, bool setLocalScale = true)
        => SetTransform(transform, setPosition, setSpace, setRotation, setSpace, setLocalScale);

    /// <summary>Applies position, then rotation, then local scale, each if asked and each in its own space.</summary>
    public readonly void SetTransform(
        Transform transform,
        bool setPosition = true,
        Space positionSetSpace = Space.Self,
        bool setRotation = true,
        Space rotationSetSpace = Space.Self,
        bool setLocalScale = true)
    {
        if (setPosition)
        {
            SetTransformPosition(transform, positionSetSpace);
        }
        if (setRotation)
        {
            SetTransformRotation(transform, rotationSetSpace);
        }
        if (setLocalScale)
        {
            SetTransformLocalScale(transform);
        }
    }

    public readonly bool ApproxEquals(Snapshot other)
        => (Position - other.Position).LengthSquared() < VectorToleranceSquared
        && (Scale - other.Scale).LengthSquared() < VectorToleranceSquared
        && Quaternion.Dot(Rotation, other.Rotation) > RotationDotThreshold;

    public readonly bool ApproxEquals(object? other) => other is Snapshot snapshot && ApproxEquals(snapshot);

    public readonly bool Equals(Snapshot other)
        => Position.Equals(other.Position) && Rotation.Equals(other.Rotation) && Scale.Equals(other.Scale);

    public override readonly bool Equals(object? obj) => obj is Snapshot snapshot && Equals(snapshot);

    public override readonly int GetHashCode()
    {
        unchecked
        {
            return (((Position.GetHashCode() * 397) ^ Rotation.GetHashCode()) * 397) ^ Scale.GetHashCode();
        }
    }

    /// <summary>"Snapshot[ P: (x, y, z) | R: (x, y, z, w) | S: (x, y, z) ]", every component written with
    /// <paramref name="format"/> ("F1" when empty) and <paramref name="formatProvider"/>.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        if (string.IsNullOrEmpty(format))
        {
            format = DefaultFormat;
        }
        return "Snapshot[ P: " + Write(Position, format, formatProvider)
            + " | R: " + string.Format(formatProvider, "({0}, {1}, {2}, {3})",
                Rotation.X.ToString(format, formatProvider), Rotation.Y.ToString(format, formatProvider),
                Rotation.Z.ToString(format, formatProvider), Rotation.W.ToString(format, formatProvider))
            + " | S: " + Write(Scale, format, formatProvider) + " ]";
    }

    public readonly string ToString(string? format) => ToString(format, CultureInfo.InvariantCulture);

    public override readonly string ToString() => ToString(DefaultFormat, CultureInfo.InvariantCulture);

    internal static ArgumentOutOfRangeException OutOfRange(string? paramName, Space value)
        => new(paramName, value, "Space must be World or Self; " + value.ToString() + " is neither.");

    private static string Write(Vector3 v, string format, IFormatProvider? formatProvider)
        => string.Format(formatProvider, "({0}, {1}, {2})",
            v.X.ToString(format, formatProvider), v.Y.ToString(format, formatProvider), v.Z.ToString(format, formatProvider));
}
