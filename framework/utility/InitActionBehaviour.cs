using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Runs <see cref="PerformAction"/> at the start-up moment chosen by <see cref="ActionTime"/>.
/// Derived types that override a lifecycle hook of this class call the base hook first.</summary>
public abstract class InitActionBehaviour : Behaviour
{
    [Setting]
    private ComponentInitEventType actionTime = ComponentInitEventType.FirstFrame;

    /// <summary>When the action runs; takes effect for moments that have not passed yet.</summary>
    public ComponentInitEventType ActionTime
    {
        get => actionTime;
        set => actionTime = value;
    }

    protected abstract void PerformAction();

    protected override void OnCreate()
    {
        if (actionTime == ComponentInitEventType.Created)
        {
            PerformAction();
        }
    }

    protected override void OnEnable()
    {
        if (actionTime == ComponentInitEventType.Enabled)
        {
            PerformAction();
        }
    }

    protected override void OnStart()
    {
        if (actionTime == ComponentInitEventType.FirstFrame)
        {
            PerformAction();
        }
    }
}
