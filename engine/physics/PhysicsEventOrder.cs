namespace Dunmarrow.Engine;

/// <summary>Orders events of one kind by the instance ids of their colliders (A, then B): ids follow creation order,
/// which a seeded run repeats, while the order in which Jitter reports contacts does not.</summary>
internal sealed class PhysicsEventOrder : IComparer<PhysicsEvent>
{
    public static readonly PhysicsEventOrder Instance = new();

    public int Compare(PhysicsEvent x, PhysicsEvent y)
    {
        int byA = x.A.InstanceId.CompareTo(y.A.InstanceId);
        return byA != 0 ? byA : x.B.InstanceId.CompareTo(y.B.InstanceId);
    }
}
