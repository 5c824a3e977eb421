using System.Runtime.ExceptionServices;

namespace Dunmarrow.Engine;

/// <summary>All mutable state of one engine run: scenes, behaviour lists, routines, destruction queue, clock
/// and systems. The static facades (<see cref="Time"/>, <see cref="SceneManager"/>, ...) read the current state;
/// a new state (a new run or a new test) starts from nothing.</summary>
internal sealed class EngineState
{
    private static EngineState? _current;
    private static int _generation;

    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly List<EngineSystem> _systems = new();
    private EngineSystem[] _systemOrder = Array.Empty<EngineSystem>();

    private EngineState()
    {
        Generation = Interlocked.Increment(ref _generation);
        Clock = new Clock();
        Scenes = new SceneRegistry();
        Behaviours = new BehaviourRegistry(this);
        Routines = new RoutineScheduler(this);
        Destruction = new DestructionQueue(this);
    }

    public static EngineState Current => _current ??= new EngineState();

    public static bool HasCurrent => _current is not null;

    /// <summary>Identifies the state, so caches keyed on a state can tell when it was replaced.</summary>
    public int Generation { get; }

    public Clock Clock { get; }

    public SceneRegistry Scenes { get; }

    public BehaviourRegistry Behaviours { get; }

    public RoutineScheduler Routines { get; }

    public DestructionQueue Destruction { get; }

    /// <summary>When true, an exception thrown by a hook or routine propagates out of the frame (tests, headless
    /// runs); when false it is logged with its stack trace and the frame goes on (the window, as the host engine does).</summary>
    public bool RethrowExceptions { get; set; } = true;

    public bool StartupHooksRan { get; set; }

    public IReadOnlyList<EngineSystem> SystemsInOrder => _systemOrder;

    /// <summary>Ends the current state (destroying every object and shutting systems down) and starts a fresh one.</summary>
    public static EngineState Reset()
    {
        Shutdown();
        _current = new EngineState();
        return _current;
    }

    /// <summary>Ends the current state, if any: every object is destroyed with its hooks, then systems shut down.</summary>
    public static void Shutdown()
    {
        EngineState? state = _current;
        if (state is null)
        {
            return;
        }
        try
        {
            state.Scenes.UnloadAll();
        }
        finally
        {
            foreach (EngineSystem system in state._systemOrder)
            {
                system.OnShutdown();
            }
            _current = null;
        }
    }

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out EngineSystem? existing))
        {
            return (T)existing;
        }
        var system = new T();
        _systemsByType.Add(typeof(T), system);
        _systems.Add(system);
        var order = _systems.ToArray();
        // Stable: equal orders keep registration order.
        var keys = new (int, int)[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            keys[i] = (order[i].Order, i);
        }
        Array.Sort(keys, order);
        _systemOrder = order;
        return system;
    }

    public bool TryGetSystem<T>(out T system) where T : EngineSystem
    {
        if (_systemsByType.TryGetValue(typeof(T), out EngineSystem? existing))
        {
            system = (T)existing;
            return true;
        }
        system = null!;
        return false;
    }

    /// <summary>Calls one lifecycle hook, applying the exception policy.</summary>
    public void Invoke(Behaviour behaviour, HookMask hook)
    {
        try
        {
            switch (hook)
            {
                case HookMask.Create: behaviour.CallCreate(); break;
                case HookMask.Enable: behaviour.CallEnable(); break;
                case HookMask.Start: behaviour.CallStart(); break;
                case HookMask.FixedUpdate: behaviour.CallFixedUpdate(); break;
                case HookMask.Update: behaviour.CallUpdate(); break;
                case HookMask.LateUpdate: behaviour.CallLateUpdate(); break;
                case HookMask.Disable: behaviour.CallDisable(); break;
                case HookMask.Destroy: behaviour.CallDestroy(); break;
                default: throw new ArgumentOutOfRangeException(nameof(hook), hook, "Not a plain lifecycle hook.");
            }
        }
        catch (Exception exception) when (!RethrowExceptions)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>Applies the exception policy to an exception caught by engine code (routines, callbacks).</summary>
    public void Report(Exception exception)
    {
        if (RethrowExceptions)
        {
            ExceptionDispatchInfo.Capture(exception).Throw();
        }
        Log.Exception(exception);
    }
}
