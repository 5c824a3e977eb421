using System.Collections;

namespace Dunmarrow.Engine;

/// <summary>A component with an enabled flag, lifecycle hooks and routines.
/// The engine calls a hook only for types that override it (found once per type).</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private List<Routine>? _routines;

    internal HookMask Hooks { get; }

    /// <summary>True between the OnEnable and OnDisable the engine dispatched.</summary>
    internal bool ActiveAndEnabledState { get; private set; }

    internal bool StartDone { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>Slots in the engine's per-hook update lists (-1 when not listed).</summary>
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;

    protected Behaviour()
    {
        Hooks = HookMasks.For(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (!Created || IsDestroyed)
            {
                return;
            }
            GameObject owner = GameObject;
            if (!owner.IsLive || !owner.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                DispatchEnable();
            }
            else
            {
                DispatchDisable();
            }
        }
    }

    /// <summary>Sets the flag without lifecycle calls (while building copies).</summary>
    internal void SetEnabledQuiet(bool value) => _enabled = value;

    /// <summary>Enabled, on an object active in a live hierarchy, and enabled by the engine.</summary>
    public bool IsActiveAndEnabled => ActiveAndEnabledState;

    // Lifecycle hooks. Override only what a type needs; the engine never calls an empty base hook.
    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    protected virtual void OnStart() { }

    protected virtual void OnFixedUpdate() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerStay(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    protected virtual void OnCollisionEnter(Collision collision) { }

    // The engine calls the hooks through these, so overrides stay `protected override` in every assembly.
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallFixedUpdate() => OnFixedUpdate();
    internal void CallUpdate() => OnUpdate();
    internal void CallLateUpdate() => OnLateUpdate();
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    /// <summary>Starts a routine hosted by this behaviour; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        CheckCanHostRoutines();
        var handle = new Routine(this, routine);
        _routines ??= new List<Routine>();
        _routines.Add(handle);
        EngineState.Current.Routines.Start(handle);
        return handle;
    }

    /// <summary>Starts a routine as <see cref="StartRoutine"/> does, on a routine object the engine reuses once it
    /// ends: for routines started often in play whose end nobody waits for or stops alone. They stop with the host
    /// (<see cref="StopAllRoutines"/>, deactivation, destruction).</summary>
    public void StartPooledRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        CheckCanHostRoutines();
        RoutineScheduler scheduler = EngineState.Current.Routines;
        Routine pooled = scheduler.Rent(this, routine);
        _routines ??= new List<Routine>();
        _routines.Add(pooled);
        scheduler.Start(pooled);
    }

    private void CheckCanHostRoutines()
    {
        GameObject owner = GameObject;
        if (IsDestroyed || !owner.IsLive || !owner.ActiveInHierarchy)
        {
            throw new InvalidOperationException("Routine could not be started on " + GetType().Name + " of '" + owner.Name
                + "': the game object is inactive, destroyed or a template. Start routines on an active scene object.");
        }
    }

    /// <summary>Stops a routine this behaviour hosts; stopping a finished routine does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Host != this)
        {
            return;
        }
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines is null)
        {
            return;
        }
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            _routines[i].Stop();
        }
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    internal override void EngineCreate()
    {
        base.EngineCreate();
        if ((Hooks & HookMask.Create) != 0)
        {
            EngineState.Current.Invoke(this, HookMask.Create);
        }
    }

    internal override void EngineActivate()
    {
        if (_enabled)
        {
            DispatchEnable();
        }
    }

    internal override void EngineDeactivate()
    {
        StopAllRoutines();
        if (ActiveAndEnabledState)
        {
            DispatchDisable();
        }
    }

    internal override void EngineDestroy()
    {
        StopAllRoutines();
        if (Created && (Hooks & HookMask.Destroy) != 0)
        {
            EngineState.Current.Invoke(this, HookMask.Destroy);
        }
    }

    private void DispatchEnable()
    {
        if (ActiveAndEnabledState)
        {
            return;
        }
        ActiveAndEnabledState = true;
        EngineState state = EngineState.Current;
        state.Behaviours.Register(this);
        if ((Hooks & HookMask.Enable) != 0)
        {
            state.Invoke(this, HookMask.Enable);
        }
    }

    private void DispatchDisable()
    {
        if (!ActiveAndEnabledState)
        {
            return;
        }
        ActiveAndEnabledState = false;
        EngineState state = EngineState.Current;
        state.Behaviours.Unregister(this);
        if ((Hooks & HookMask.Disable) != 0)
        {
            state.Invoke(this, HookMask.Disable);
        }
    }
}
