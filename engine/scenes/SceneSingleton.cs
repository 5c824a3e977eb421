namespace Dunmarrow.Engine;

/// <summary>A behaviour with one instance in the loaded scenes; <see cref="Instance"/> creates its object in the active
/// scene on first use. It dies with its scene.</summary>
public abstract class SceneSingleton<T> : Behaviour where T : SceneSingleton<T>, new()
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
                    _instance = new GameObject(typeof(T).Name).AddComponent<T>();
                }
            }
            return _instance!;
        }
    }

    public static bool HasInstance => EngineObject.IsPresent(_instance);

    protected override void OnCreate()
    {
        if (EngineObject.IsPresent(_instance) && _instance != this)
        {
            Log.Warning(typeof(T).Name + ": a second instance on '" + Name + "' was destroyed; the first one stays.");
            Destroy(this);
            return;
        }
        _instance = (T)this;
    }
}
