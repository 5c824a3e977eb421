namespace Dunmarrow.Engine;

/// <summary>Base of everything the engine owns: game objects, components and data assets.
/// An object stays present until it is destroyed; every presence test goes through <see cref="IsPresent(EngineObject?)"/>.</summary>
public abstract class EngineObject
{
    private static int _nextInstanceId;

    // A range of ids handed out in advance to the thread that builds a copy off the main thread, so the copy's ids are
    // the ones it would have had if built on the main thread (physics orders its events by id).
    [ThreadStatic]
    private static int _reservedNext;

    [ThreadStatic]
    private static int _reservedEnd;

    private string _name = string.Empty;

    protected EngineObject()
    {
        InstanceId = _reservedEnd == 0 ? Interlocked.Increment(ref _nextInstanceId) : TakeReservedId();
    }

    private static int TakeReservedId()
    {
        if (_reservedNext >= _reservedEnd)
        {
            throw new InvalidOperationException("More engine objects were constructed than a copy off the main thread has ids for: a component "
                + "that creates engine objects in its constructor or field initialisers must be copied with Instantiate on the main thread.");
        }
        return _reservedNext++;
    }

    /// <summary>Takes the next <paramref name="count"/> ids; returns the first.</summary>
    internal static int ReserveInstanceIds(int count) => Interlocked.Add(ref _nextInstanceId, count) - count + 1;

    /// <summary>Objects constructed on this thread take their ids from [first, first + count) until
    /// <see cref="EndReservedInstanceIds"/>; constructing more than that throws.</summary>
    internal static void BeginReservedInstanceIds(int first, int count)
    {
        _reservedNext = first;
        _reservedEnd = first + count;
    }

    /// <summary>Ends this thread's range; returns how many of its ids were not used.</summary>
    internal static int EndReservedInstanceIds()
    {
        int unused = _reservedEnd - _reservedNext;
        _reservedNext = 0;
        _reservedEnd = 0;
        return unused;
    }

    /// <summary>Unique for the whole run, never reused.</summary>
    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True once destruction has been carried out.</summary>
    internal bool IsDestroyed { get; set; }

    /// <summary>True while a deferred or timed destruction is waiting to be carried out.</summary>
    internal bool IsDestroyQueued { get; set; }

    /// <summary>The presence test: set, and not destroyed.</summary>
    public static bool IsPresent(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame, or after <paramref name="delaySeconds"/>
    /// of scaled game time. Destroying a game object destroys its children and components.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (!IsPresent(obj))
        {
            return;
        }
        EngineState.Current.Destruction.Queue(obj!, delaySeconds);
    }

    /// <summary>Destroys the object now: disable and destroy hooks run inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsPresent(obj))
        {
            return;
        }
        EngineState.Current.Destruction.CarryOut(obj!);
    }

    /// <summary>Copies an object, a component (with its whole game object) or a template. See <see cref="Instantiator"/>.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => Instantiator.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace = false) where T : EngineObject
        => Instantiator.Instantiate(original, parent, null, null, instantiateInWorldSpace);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Instantiator.Instantiate(original, parent, position, rotation, true);

    /// <summary>Every component of type <typeparamref name="T"/> (or every game object when T is
    /// <see cref="GameObject"/>) in the loaded scenes, in hierarchy order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        EngineState.Current.Scenes.CollectObjectsOfType(results, includeInactive);
        return results;
    }

    /// <summary>The first match of <see cref="FindObjectsOfType{T}"/>, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        List<T> all = FindObjectsOfType<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Moves a root game object (or the root of a component's object) into the scene that survives single loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        GameObject? go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null)
        {
            return;
        }
        EngineState.Current.Scenes.MoveToDontDestroyOnLoad(go.Transform.Root.GameObject);
    }

    public override string ToString() => Name + " (" + GetType().Name + ")";
}

/// <summary>Presence test usable on possibly-null references: <c>obj.IsPresent()</c>.</summary>
public static class EngineObjectExtensions
{
    public static bool IsPresent(this EngineObject? obj) => EngineObject.IsPresent(obj);
}
