namespace Dunmarrow.Engine;

/// <summary>Receives the colliders of a visiting query one at a time, in the order the query finds them, and may stop
/// the query early. A struct visitor passed by reference allocates nothing.</summary>
public interface IColliderVisitor
{
    /// <summary>One collider the query found; false stops the query.</summary>
    bool Visit(Collider collider);
}
