namespace Dunmarrow.Engine;

/// <summary>Base of the collider components. A collider with no rigidbody above it is static.</summary>
public abstract class Collider : Behaviour
{
}
