namespace Dunmarrow.Engine;

/// <summary>What a visiting query does after handing a collider to its <see cref="IColliderVisitor"/>.</summary>
public enum ColliderVisit
{
    /// <summary>Hand over the next collider found.</summary>
    Continue,

    /// <summary>Hand over no more colliders whose transforms share this collider's parent, for the rest of the query;
    /// the query passes them over without testing them. For visitors that fold colliders to what owns them: the pieces
    /// of one object sit under one parent, and once one is seen the rest tell nothing new. A collider at the root of
    /// its scene has no siblings to skip: for it this is <see cref="Continue"/>.</summary>
    SkipSiblings,

    /// <summary>End the query.</summary>
    Stop,
}
