namespace Dunmarrow.Engine;

/// <summary>Receives the colliders of a visiting query one at a time, in the order the query finds them, and tells the
/// query how to go on. A struct visitor passed by reference allocates nothing.</summary>
public interface IColliderVisitor
{
    /// <summary>One collider the query found.</summary>
    ColliderVisit Visit(Collider collider);
}
