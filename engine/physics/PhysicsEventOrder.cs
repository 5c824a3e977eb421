namespace Dunmarrow.Engine;

/// <summary>Orders events of one kind by the instance ids of their colliders (A, then B): ids follow creation order,
/// which a seeded run repeats, while the order in which Jitter reports contacts does not.</summary>
internal static class PhysicsEventOrder
{
    /// <summary>Created once: sorting with a comparer object instead would wrap it in a new delegate on every call.</summary>
    public static readonly Comparison<PhysicsEvent> Comparison = Compare;

    private static int Compare(PhysicsEvent x, PhysicsEvent y)
    {
        int byA = x.A.InstanceId.CompareTo(y.A.InstanceId);
        return byA != 0 ? byA : x.B.InstanceId.CompareTo(y.B.InstanceId);
    }
}
