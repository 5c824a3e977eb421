/*
 * Caches one instance per type T. The cache is filled by OnCreate or by the Instance getter, which
 * looks for an existing object before it makes one; a later duplicate destroys itself in OnCreate.
 */
namespace Dunmarrow.Engine;

/// <summary>A behaviour with one instance for the whole run that survives scene loads; <see cref="Instance"/>
/// creates its object on first use.</summary>
public abstract class GlobalSingleton<T> : Behaviour where T : GlobalSingleton<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (!EngineObject.IsPresent(_instance))
            {
                _instance = EngineObject.FindObjectOfType<T>(true);
                if (!EngineObject.IsPresent(_instance))
                {
                    var host = new GameObject(typeof(T).Name);
                    DontDestroyOnLoad(host);
                    _instance = host.AddComponent<T>();
                }
            }
            return _instance!;
        }
    }

    /// <summary>
    /// Reads the cache only; unlike Instance it neither searches nor creates.
    /// </summary>
    public static bool HasInstance => EngineObject.IsPresent(_instance);

    protected override void OnCreate()
    {
        if (EngineObject.IsPresent(_instance) && _instance != this)
        {
            Log.Warning(typeof(T).Name + ": a second instance on '" + Name + "' was destroyed; the first one stays.");
            Destroy(this);
            return;
        }
        // The cast holds only if the class passes itself as T, which the constraint alone does not
        // enforce.
        _instance = (T)this;
        DontDestroyOnLoad(GameObject);
    }
}
