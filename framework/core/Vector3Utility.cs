using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Vector constants and helpers.</summary>
public static class Vector3Utility
{
    /// <summary>The lowest finite 32-bit float in every component.</summary>
    public static readonly Vector3 MinValue = new(float.MinValue);

    /// <summary>The highest finite 32-bit float in every component.</summary>
    public static readonly Vector3 MaxValue = new(float.MaxValue);

    /// <summary>Component-wise quotient, without checks for zero.</summary>
    public static Vector3 Divide(Vector3 a, Vector3 b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);

    /// <summary>A point drawn uniformly inside the horizontal unit disc (length at most 1).</summary>
    public static Vector3 GetRandomXZUnit()
    {
        Vector2 point = Rand.InsideUnitCircle;
        return new Vector3(point.X, 0f, point.Y);
    }
}
