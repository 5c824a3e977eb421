using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A steering input with two axes in [-1, 1] (right and up positive).</summary>
public interface IJoystick
{
    float Horizontal { get; }

    float Vertical { get; }

    /// <summary>Below this magnitude the stick reads zero.</summary>
    float DeadZone { get; }

    /// <summary>(Horizontal, Vertical).</summary>
    Vector2 Direction { get; }
}
