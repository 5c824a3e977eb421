using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Forwards the contacts of the trigger volume on this object to events configured in content (or by code):
/// enter, stay (every physics step) and exit, each with the other collider.</summary>
public sealed class TriggerEventAdapter : Behaviour
{
    public UIEvent<Collider>? onTriggerEnter = new();
    public UIEvent<Collider>? onTriggerStay = new();
    public UIEvent<Collider>? onTriggerExit = new();

    protected override void OnTriggerEnter(Collider other) => onTriggerEnter?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => onTriggerStay?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => onTriggerExit?.Invoke(other);
}
