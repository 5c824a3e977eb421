using Dunmarrow.Engine;

namespace Dunmarrow.SDK;

/// <summary>The start-up step the wrappers share: a second instance stops here, and inside the editor a wrapper not
/// enabled for it removes its object before it starts anything.</summary>
internal static class SdkEditorCheck
{
    /// <summary>True when <paramref name="wrapper"/> goes on to start its service. Call it right after the
    /// single-instance step of OnCreate.</summary>
    public static bool Passes<T>(GlobalSingleton<T> wrapper, bool enableInEditor) where T : GlobalSingleton<T>, new()
    {
        if (!ReferenceEquals(GlobalSingleton<T>.Instance, wrapper))
        {
            return false;
        }
        if (Application.IsEditor && !enableInEditor)
        {
            Log.Info(typeof(T).Name + ": not enabled in the editor; removed.");
            EngineObject.Destroy(wrapper.GameObject);
            return false;
        }
        return true;
    }
}
