using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Removes its own object at start-up (on its first frame unless configured otherwise).</summary>
public sealed class DestroyOnInit : InitActionBehaviour
{
    [Setting]
    private bool immediate;

    /// <summary>True destroys at once; false at the end of the current frame.</summary>
    public bool Immediate
    {
        get => immediate;
        set => immediate = value;
    }

    protected override void PerformAction()
    {
        GameObject target = GameObject;
        if (immediate)
        {
            Log.Warning("DestroyOnInit: calling DestroyImmediate on " + target.Name + " gameObject.");
            DestroyImmediate(target);
        }
        else
        {
            Log.Warning("DestroyOnInit: calling Destroy on " + target.Name + " gameObject.");
            Destroy(target);
        }
    }
}
