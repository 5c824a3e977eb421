using System.Runtime.CompilerServices;

namespace Dunmarrow.Engine;

/// <summary>The activation rules: creation on first activation in a live hierarchy, enable/disable on
/// activation changes, depth-first, component by component.</summary>
internal static class Lifecycle
{
    /// <summary>A component was added to a live, active object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void CreateAndActivate(Component component)
    {
        if (!component.Created)
        {
            component.EngineCreate();
        }
        if (!component.IsDestroyed && component.GameObject.ActiveInHierarchy)
        {
            component.EngineActivate();
        }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and fires the transitions.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void UpdateActivation(GameObject go, bool parentActive)
    {
        bool active = go.ActiveSelf && parentActive;
        if (active == go.ActiveInHierarchy)
        {
            return;
        }
        go.ActiveInHierarchy = active;
        bool live = go.IsLive;
        if (live)
        {
            List<Component> components = go.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                Component component = components[i];
                if (component.IsDestroyed)
                {
                    continue;
                }
                if (active)
                {
                    CreateAndActivate(component);
                }
                else if (component.Created)
                {
                    component.EngineDeactivate();
                }
                if (go.IsDestroyed)
                {
                    return;
                }
            }
        }
        Transform transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            UpdateActivation(transform.GetChild(i).GameObject, active);
        }
    }

    /// <summary>A template hierarchy (or a freshly built copy) joined a scene: set activation flags and run
    /// OnCreate then OnEnable, object by object depth first, component by component.</summary>
    public static void EnterScene(GameObject root, bool parentActive)
    {
        SetActivationFlags(root, parentActive);
        RunCreation(root);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SetActivationFlags(GameObject go, bool parentActive)
    {
        go.ActiveInHierarchy = go.ActiveSelf && parentActive;
        Transform transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            SetActivationFlags(transform.GetChild(i).GameObject, go.ActiveInHierarchy);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RunCreation(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }
        List<Component> components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (!component.IsDestroyed && go.ActiveInHierarchy)
            {
                CreateAndActivate(component);
            }
        }
        Transform transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            RunCreation(transform.GetChild(i).GameObject);
        }
    }
}
