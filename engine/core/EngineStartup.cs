/*
 * Calls static methods marked with a start-up attribute, before and after asking for the first
 * scene. Start checks a flag on the current EngineState, then calls RunHooks once per attribute;
 * RunHooks takes its sorted list from FindHooks, which reflects over the types of each assembly.
 * As the flag lives in the state, the sequence can run again after EngineState.Reset.
 */
using System.Reflection;

namespace Dunmarrow.Engine;

/// <summary>Starts a run: the [BeforeFirstScene] hooks, the first scene of the build list, the [AfterFirstScene] hooks.
/// Hooks are found in the given assemblies, ordered by type and method name so runs are repeatable.</summary>
public static class EngineStartup
{
    /// <summary>Runs the start-up sequence once per engine state; later calls do nothing.</summary>
    public static void Start(IEnumerable<Assembly> assemblies, int firstSceneIndex = 0)
    {
        EngineState state = EngineState.Current;
        if (state.StartupHooksRan)
        {
            return;
        }
        // Set before any hook runs, so a hook that calls Start again returns at once; after a hook
        // throws, the flag stays set and a second call does not retry.
        state.StartupHooksRan = true;
        // An assembly passed twice would otherwise have its hooks run twice.
        Assembly[] scanned = assemblies.Distinct().ToArray();
        RunHooks<BeforeFirstSceneAttribute>(scanned);
        // With an empty build list, 0 > 0 is false: no scene is loaded, yet the second group of
        // hooks still runs.
        if (state.Scenes.BuildCount > firstSceneIndex)
        {
            SceneManager.LoadScene(firstSceneIndex);
        }
        RunHooks<AfterFirstSceneAttribute>(scanned);
    }

    public static IReadOnlyList<MethodInfo> FindHooks<TAttribute>(IEnumerable<Assembly> assemblies) where TAttribute : Attribute
    {
        var hooks = new List<MethodInfo>();
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type type in assembly.GetTypes())
            {
                foreach (MethodInfo method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!method.IsDefined(typeof(TAttribute), false))
                    {
                        continue;
                    }
                    // Invoke passes no arguments and cannot call a method with open type
                    // parameters. The throw comes while the list is built, before any hook of this
                    // attribute has run.
                    if (method.GetParameters().Length != 0 || method.ContainsGenericParameters)
                    {
                        throw new InvalidOperationException("Start-up hook " + type.FullName + "." + method.Name + " must be static and take no parameters.");
                    }
                    hooks.Add(method);
                }
            }
        }
        // Ordinal comparison keeps the order independent of culture; the method name decides only
        // within equal type names.
        hooks.Sort((a, b) =>
        {
            int byType = string.CompareOrdinal(a.DeclaringType!.FullName, b.DeclaringType!.FullName);
            return byType != 0 ? byType : string.CompareOrdinal(a.Name, b.Name);
        });
        return hooks;
    }

    private static void RunHooks<TAttribute>(Assembly[] assemblies) where TAttribute : Attribute
    {
        foreach (MethodInfo hook in FindHooks<TAttribute>(assemblies))
        {
            try
            {
                hook.Invoke(null, null);
            }
            catch (TargetInvocationException wrapped) when (wrapped.InnerException is not null)
            {
                // Rethrows the hook's own exception with its stack trace instead of the reflection
                // wrapper; the remaining hooks are skipped.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(wrapped.InnerException).Throw();
            }
        }
    }
}
