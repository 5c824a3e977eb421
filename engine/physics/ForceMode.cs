namespace Dunmarrow.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its vector into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over one fixed step: dv = F / mass * step.</summary>
    Force = 0,

    /// <summary>An acceleration acting over one fixed step, ignoring mass: dv = a * step.</summary>
    Acceleration = 1,

    /// <summary>An instant impulse: dv = J / mass.</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange = 3,
}
