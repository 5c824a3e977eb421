using Dunmarrow.Engine;

namespace Dunmarrow.Bench.Physics;

/// <summary>Stands in for the tornado's capture test: it only counts what stays in the trigger.</summary>
internal sealed class TriggerStayCounter : Behaviour
{
    public long Stays;

    protected override void OnTriggerStay(Collider other) => Stays++;
}
