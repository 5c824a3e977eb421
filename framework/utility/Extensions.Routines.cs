using System.Collections;
using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>Routine helpers: start and stop routines on a given host or on the global or scene surrogate.</summary>
public static partial class Extensions
{
    public static Routine StartRoutineIn(this IEnumerator routine, Behaviour host)
    {
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(host);
        return host.StartRoutine(routine);
    }

    public static void StopRoutineIn(this Routine? handle, Behaviour host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.StopRoutine(handle);
    }

    /// <summary>Runs the routine on the global surrogate, so it survives its caller and scene loads.</summary>
    public static Routine StartRoutineInGlobalSurrogate(this IEnumerator routine) => routine.StartRoutineIn(GlobalBehaviourSurrogate.Instance);

    public static void StopRoutineInGlobalSurrogate(this Routine? handle)
    {
        // Asking for the instance would create a surrogate only to stop nothing on it.
        if (GlobalBehaviourSurrogate.HasInstance)
        {
            GlobalBehaviourSurrogate.Instance.StopRoutine(handle);
        }
    }

    /// <summary>Runs the routine on the scene surrogate, so it ends with the scene rather than with its caller.</summary>
    public static Routine StartRoutineInSceneSurrogate(this IEnumerator routine) => routine.StartRoutineIn(SceneBehaviourSurrogate.Instance);

    public static void StopRoutineInSceneSurrogate(this Routine? handle)
    {
        if (SceneBehaviourSurrogate.HasInstance)
        {
            SceneBehaviourSurrogate.Instance.StopRoutine(handle);
        }
    }
}
