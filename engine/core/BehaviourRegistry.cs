using System.Runtime.CompilerServices;

namespace Dunmarrow.Engine;

/// <summary>Which enabled behaviours take part in each phase of the frame, and whose OnStart is due.</summary>
internal sealed class BehaviourRegistry
{
    private readonly EngineState _state;
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();

    public BehaviourRegistry(EngineState state)
    {
        _state = state;
    }

    public BehaviourList Update { get; } = new(HookMask.Update);

    public BehaviourList FixedUpdate { get; } = new(HookMask.FixedUpdate);

    public BehaviourList LateUpdate { get; } = new(HookMask.LateUpdate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Register(Behaviour behaviour)
    {
        HookMask hooks = behaviour.Hooks;
        if (!behaviour.StartDone && !behaviour.StartQueued)
        {
            if ((hooks & HookMask.Start) != 0)
            {
                behaviour.StartQueued = true;
                _startQueue.Add(behaviour);
            }
            else
            {
                behaviour.StartDone = true;
            }
        }
        if ((hooks & HookMask.Update) != 0)
        {
            Update.Add(behaviour);
        }
        if ((hooks & HookMask.FixedUpdate) != 0)
        {
            FixedUpdate.Add(behaviour);
        }
        if ((hooks & HookMask.LateUpdate) != 0)
        {
            LateUpdate.Add(behaviour);
        }
    }

    /// <summary>Room for <paramref name="count"/> behaviours that join in one frame (waiting for their start and for
    /// their phase lists), made while a level loads: a burst of shed pieces each given a timer grew these in play.</summary>
    public void ReserveJoining(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _startQueue.EnsureCapacity(count);
        _startBatch.EnsureCapacity(count);
        Update.ReserveJoining(count);
        FixedUpdate.ReserveJoining(count);
        LateUpdate.ReserveJoining(count);
    }

    public void Unregister(Behaviour behaviour)
    {
        HookMask hooks = behaviour.Hooks;
        if ((hooks & HookMask.Update) != 0)
        {
            Update.Remove(behaviour);
        }
        if ((hooks & HookMask.FixedUpdate) != 0)
        {
            FixedUpdate.Remove(behaviour);
        }
        if ((hooks & HookMask.LateUpdate) != 0)
        {
            LateUpdate.Remove(behaviour);
        }
    }

    public void MergeJoined()
    {
        Update.Merge();
        FixedUpdate.Merge();
        LateUpdate.Merge();
    }

    /// <summary>Start phase: OnStart of the behaviours queued before this frame, in creation order. A queued
    /// behaviour that was disabled meanwhile waits until it is enabled again.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        for (int i = 0; i < _startBatch.Count; i++)
        {
            Behaviour behaviour = _startBatch[i];
            behaviour.StartQueued = false;
            if (behaviour.IsDestroyed || behaviour.StartDone)
            {
                continue;
            }
            if (!behaviour.IsActiveAndEnabled)
            {
                continue;
            }
            behaviour.StartDone = true;
            _state.Invoke(behaviour, HookMask.Start);
        }
        _startBatch.Clear();
    }
}
