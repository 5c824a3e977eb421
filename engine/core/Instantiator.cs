using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dunmarrow.Engine;

/// <summary>Deep copies of game objects, templates and assets. Every component is constructed fresh (so field
/// initialisers run), then its settings are copied with a compiled copier; references to objects inside the copied
/// hierarchy are remapped to their copies. The whole copy is built before any lifecycle call; then, if it lands in a
/// live, active hierarchy, OnCreate and OnEnable run object by object depth first, component by component.
/// The per-object paths are fully optimised from their first call (see <see cref="Transform"/>'s Refresh): the first
/// level to load copies tens of thousands of pieces before tiered compilation would have replaced them.</summary>
internal static class Instantiator
{
    public const string CloneSuffix = "(Clone)";

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace) where T : EngineObject
    {
        if (!EngineObject.IsPresent(original))
        {
            throw new ArgumentException("The object to instantiate is null or was destroyed.", nameof(original));
        }
        GameObject? sourceObject = original as GameObject ?? (original as Component)?.GameObject;
        if (sourceObject is null)
        {
            return (T)(EngineObject)CopyAsset(original);
        }

        GameObject copy = CopyDetached(sourceObject, out CopyContext context);
        Place(copy, sourceObject, parent, position, rotation, worldSpace);
        return original is GameObject ? (T)(EngineObject)copy : context.Remap(original)!;
    }

    /// <summary>The whole copy of a hierarchy, settings included, belonging to no scene and not yet placed. Touches nothing
    /// but the original (read) and the new objects, so it may run off the main thread while the original stays unchanged.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static GameObject CopyDetached(GameObject sourceObject, out CopyContext context)
    {
        int components = CountComponents(sourceObject);
        context = new CopyContext(components * 2);
        var pairs = new List<(Component Source, Component Copy)>(components);
        GameObject copy = BuildCopy(sourceObject, context, pairs);
        copy.Name = sourceObject.Name + CloneSuffix;
        foreach ((Component source, Component target) in pairs)
        {
            FieldCopiers.For(source.GetType())(source, target, context);
        }
        return copy;
    }

    /// <summary>Puts a copy made by <see cref="CopyDetached"/> under <paramref name="parent"/> (lifecycle calls included);
    /// main thread only.</summary>
    public static void PlaceDetached(GameObject copy, GameObject sourceObject, Transform parent)
        => Place(copy, sourceObject, parent, null, null, false);

    /// <summary>How many engine objects (and so instance ids) a copy of <paramref name="go"/> consists of: each object
    /// and its transform, and each other component, skipping what was destroyed, as <see cref="BuildCopy"/> does.</summary>
    public static int CountInstanceIds(GameObject go)
    {
        int count = 2;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Transform && !components[i].IsDestroyed)
            {
                count++;
            }
        }
        Transform transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            GameObject child = transform.GetChild(i).GameObject;
            if (!child.IsDestroyed)
            {
                count += CountInstanceIds(child);
            }
        }
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CountComponents(GameObject go)
    {
        int count = go.Components.Count;
        Transform transform = go.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            count += CountComponents(transform.GetChild(i).GameObject);
        }
        return count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static GameObject BuildCopy(GameObject source, CopyContext context, List<(Component, Component)> pairs)
    {
        GameObject copy = GameObject.CreateTemplate(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActiveQuiet(source.ActiveSelf);
        copy.CopySubtreeTypeBitsFrom(source);
        context.Map(source, copy);
        context.Map(source.Transform, copy.Transform);
        copy.Transform.CopyLocalFrom(source.Transform);

        IReadOnlyList<Component> components = source.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (component is Transform || component.IsDestroyed)
            {
                continue;
            }
            var target = (Component)ComponentFactory.Create(component.GetType());
            if (component is Behaviour behaviour)
            {
                ((Behaviour)target).SetEnabledQuiet(behaviour.Enabled);
            }
            copy.AttachQuiet(target);
            context.Map(component, target);
            pairs.Add((component, target));
        }

        Transform transform = source.Transform;
        copy.Transform.ReserveChildren(transform.ChildCount);
        for (int i = 0; i < transform.ChildCount; i++)
        {
            GameObject child = transform.GetChild(i).GameObject;
            if (child.IsDestroyed)
            {
                continue;
            }
            GameObject childCopy = BuildCopy(child, context, pairs);
            childCopy.Transform.LinkQuiet(copy.Transform);
        }
        return copy;
    }

    private static void Place(GameObject copy, GameObject source, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace)
    {
        Scene? scene = parent is null ? EngineState.Current.Scenes.CreationScene : parent.GameObject.Scene;
        Transform transform = copy.Transform;
        if (parent is not null)
        {
            transform.LinkQuiet(parent);
        }
        else if (scene is not null)
        {
            copy.RootScene = scene;
            scene.AddRoot(copy);
        }

        if (position.HasValue)
        {
            transform.Position = position.Value;
            transform.Rotation = rotation ?? Quaternion.Identity;
        }
        else if (worldSpace && parent is not null)
        {
            transform.Position = source.Transform.Position;
            transform.Rotation = source.Transform.Rotation;
        }

        if (scene is not null)
        {
            bool parentActive = parent is null || parent.GameObject.ActiveInHierarchy;
            Lifecycle.EnterScene(copy, parentActive);
        }
    }

    private static EngineObject CopyAsset(EngineObject original)
    {
        var context = new CopyContext();
        EngineObject copy = (EngineObject)ComponentFactory.Create(original.GetType());
        context.Map(original, copy);
        FieldCopiers.For(original.GetType())(original, copy, context);
        copy.Name = original.Name + CloneSuffix;
        return copy;
    }
}
