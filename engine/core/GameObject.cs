using System.Runtime.CompilerServices;

namespace Dunmarrow.Engine;

/// <summary>A node of the scene graph: a name, tag, layer, activation flag, a transform and components in
/// insertion order. A game object built with <see cref="CreateTemplate"/> belongs to no scene and receives no
/// lifecycle calls until a copy of it is instantiated into one.</summary>
public sealed class GameObject : EngineObject
{
    public const string DefaultTag = "Untagged";

    private static readonly ulong TransformBits = ComponentTypeBits.MaskOf(typeof(Transform));

    private List<Component> _components = new();
    private string _tag = DefaultTag;
    private int _layer;
    private bool _activeSelf = true;

    /// <summary>Creates a game object at the root of the active scene.</summary>
    public GameObject(string name = "New Game Object")
        : this(name, EngineState.Current.Scenes.CreationScene)
    {
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        SubtreeTypeBits = TransformBits;
        ActiveInHierarchy = true;
        if (scene is not null)
        {
            RootScene = scene;
            scene.AddRoot(this);
        }
    }

    /// <summary>Creates a game object that belongs to no scene: a template to instantiate from.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    public Transform Transform { get; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layer of '" + Name + "' must be between 0 and 31.");
            }
            if (_layer != value)
            {
                _layer = value;
                // Physics keeps layers next to its shapes; a layer change reaches it like a move.
                Transform.Observer?.TransformChanged(Transform);
            }
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>The scene this object's root belongs to; null for templates.</summary>
    public Scene? Scene => Transform.Root.GameObject.RootScene;

    /// <summary>Set on root objects only.</summary>
    internal Scene? RootScene { get; set; }

    /// <summary>Part of a loaded scene and not destroyed: lifecycle calls apply.</summary>
    internal bool IsLive => !IsDestroyed && Scene is not null;

    /// <summary>The types of the components on this object and its descendants (see <see cref="ComponentTypeBits"/>), so
    /// that searches skip subtrees without a match. A superset: bits are added as components and children arrive and
    /// never taken away, so a removal only makes later searches look a little further.</summary>
    internal ulong SubtreeTypeBits { get; private set; }

    /// <summary>Adds type bits to this object and its ancestors, stopping where they are already known.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AddSubtreeTypeBits(ulong bits)
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            if ((go.SubtreeTypeBits & bits) == bits)
            {
                return;
            }
            go.SubtreeTypeBits |= bits;
        }
    }

    /// <summary>A copy starts with the bits of its original: a superset of what the copy holds.</summary>
    internal void CopySubtreeTypeBitsFrom(GameObject original) => SubtreeTypeBits |= original.SubtreeTypeBits;

    /// <summary>Components in insertion order; the transform is first.</summary>
    public IReadOnlyList<Component> Components => _components;

    internal List<Component> ComponentList => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        Transform? parent = Transform.Parent;
        bool parentActive = parent is null || parent.GameObject.ActiveInHierarchy;
        Lifecycle.UpdateActivation(this, parentActive);
    }

    /// <summary>Sets the flag without lifecycle calls (while building copies and templates).</summary>
    internal void SetActiveQuiet(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new()
    {
        if (ComponentReserve.TryTake(out T? component))
        {
            // Made for play: a full component list moves to a larger one made with it instead of growing.
            if (_components.Count == _components.Capacity)
            {
                _components = ComponentReserve.TakeLargerList(_components);
            }
        }
        else
        {
            component = new T();
        }
        AttachNew(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException("Cannot add '" + type.FullName + "' to '" + Name + "': it is not a concrete component type.", nameof(type));
        }
        var component = (Component)ComponentFactory.Create(type);
        AttachNew(component);
        return component;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AttachNew(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add " + component.GetType().Name + " to '" + Name + "': it was destroyed.");
        }
        component.Attach(this);
        _components.Add(component);
        AddSubtreeTypeBits(ComponentTypeBits.MaskOf(component.GetType()));
        if (IsLive && ActiveInHierarchy)
        {
            Lifecycle.CreateAndActivate(component);
        }
    }

    /// <summary>Attaches without lifecycle calls (used while building copies, whose type bits come from the original).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AttachQuiet(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
            {
                return _components[i];
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>Appends this object's components of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first match on this object or its descendants, depth first; inactive objects only with
    /// <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if ((!includeInactive && !ActiveInHierarchy) || (SubtreeTypeBits & ComponentTypeBit<T>.Value) == 0)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        Transform transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            T? found = transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if ((!includeInactive && !ActiveInHierarchy) || (SubtreeTypeBits & ComponentTypeBit<T>.Value) == 0)
        {
            return;
        }
        GetComponents(results);
        Transform transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first match on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy)
            {
                continue;
            }
            T? found = go.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.GameObject.ActiveInHierarchy)
            {
                t.GameObject.GetComponents(results);
            }
        }
        return results.ToArray();
    }
}
