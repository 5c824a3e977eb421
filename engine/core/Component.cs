namespace Dunmarrow.Engine;

/// <summary>A part of a game object. Components are created through <see cref="GameObject.AddComponent{T}"/>,
/// never with <c>new</c> on their own.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException(GetType().Name + " is not attached to a game object; add it with GameObject.AddComponent.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? string.Empty;
        set
        {
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>True when OnCreate has run (live scene objects only).</summary>
    internal bool Created { get; set; }

    /// <summary>Called by the engine when the component becomes part of a live, active hierarchy for the first time.</summary>
    internal virtual void EngineCreate()
    {
        Created = true;
    }

    /// <summary>Called when the owner becomes active in a live hierarchy (after creation).</summary>
    internal virtual void EngineActivate()
    {
    }

    /// <summary>Called when the owner stops being active in a live hierarchy.</summary>
    internal virtual void EngineDeactivate()
    {
    }

    /// <summary>Called once when the component is destroyed, after deactivation.</summary>
    internal virtual void EngineDestroy()
    {
    }
}
