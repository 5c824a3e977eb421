namespace Dunmarrow.Engine;

/// <summary>Runs the tweens of one engine run: advances every playing root tween in the update phase (after the
/// behaviours' OnUpdate and the routines), on scaled time or, per tween, on unscaled time. Cores are pooled per kind,
/// so a running tween allocates nothing per frame.</summary>
internal sealed class TweenSystem : EngineSystem
{
    private readonly Dictionary<Type, Stack<TweenCore>> _pools = new();
    private readonly List<TweenCore> _releaseQueue = new();
    private TweenCore[] _roots = new TweenCore[256];
    private int _rootCount;
    private bool _needsCompaction;

    /// <summary>Root tweens and sequences that are alive (playing or paused).</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _rootCount; i++)
            {
                TweenCore core = _roots[i];
                if (core.Alive && core.IsRoot)
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>A fresh core of the given kind, registered to play from the next update.</summary>
    internal T Create<T>() where T : TweenCore, new()
    {
        if (!_pools.TryGetValue(typeof(T), out Stack<TweenCore>? pool))
        {
            pool = new Stack<TweenCore>();
            _pools.Add(typeof(T), pool);
        }
        T core = pool.TryPop(out TweenCore? pooled) ? (T)pooled : new T();
        core.Activate(this, pool, Time.FrameCount);
        if (_rootCount == _roots.Length)
        {
            Array.Resize(ref _roots, _roots.Length * 2);
        }
        _roots[_rootCount++] = core;
        return core;
    }

    internal void MarkDead(TweenCore core)
    {
        if (!core.Alive)
        {
            return;
        }
        core.Alive = false;
        core.Version++;
        if (core is SequenceTween sequence)
        {
            sequence.MarkChildrenDead();
        }
        _needsCompaction = true;
    }

    /// <summary>A root tween moved into a sequence: it leaves the root list at the next compaction.</summary>
    internal void NoteNested() => _needsCompaction = true;

    /// <summary>Kills the root tweens whose target is <paramref name="target"/>; returns how many.</summary>
    internal int KillTarget(object target, bool complete)
    {
        int killed = 0;
        // Completing runs callbacks, which may add tweens: only the tweens that exist now are considered.
        int count = _rootCount;
        for (int i = 0; i < count; i++)
        {
            TweenCore core = _roots[i];
            if (core.Alive && core.IsRoot && ReferenceEquals(core.Target, target))
            {
                Kill(core, complete);
                killed++;
            }
        }
        return killed;
    }

    internal int KillAll(bool complete)
    {
        int killed = 0;
        int count = _rootCount;
        for (int i = 0; i < count; i++)
        {
            TweenCore core = _roots[i];
            if (core.Alive && core.IsRoot)
            {
                Kill(core, complete);
                killed++;
            }
        }
        return killed;
    }

    internal bool HasTweensOn(object target)
    {
        for (int i = 0; i < _rootCount; i++)
        {
            TweenCore core = _roots[i];
            if (core.Alive && core.IsRoot && ReferenceEquals(core.Target, target))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Kills a root tween; when completing, it first jumps to its end values and its completion callback runs
    /// (callbacks placed inside a sequence do not).</summary>
    internal void Kill(TweenCore core, bool complete)
    {
        if (!core.Alive)
        {
            return;
        }
        if (!complete || (core.TargetObject is not null && !core.TargetObject.IsPresent()))
        {
            MarkDead(core);
            return;
        }
        Action? callback = core.CompleteCallback;
        try
        {
            core.GotoEnd();
        }
        finally
        {
            // Dead even when a setter failed on the way to the end values, so it cannot fail again every frame.
            MarkDead(core);
        }
        callback?.Invoke();
    }

    protected internal override void OnAfterUpdate()
    {
        int frame = Time.FrameCount;
        float scaledDelta = Time.DeltaTime;
        float unscaledDelta = Time.UnscaledDeltaTime;
        EngineState state = EngineState.Current;
        try
        {
            // Tweens created by callbacks during the walk join it (and start at their first value this frame).
            for (int i = 0; i < _rootCount; i++)
            {
                TweenCore core = _roots[i];
                if (!core.Alive || core.Paused || !core.IsRoot)
                {
                    continue;
                }
                if (core.TargetObject is not null && !core.TargetObject.IsPresent())
                {
                    // The object it animates is gone: stop without touching it and without callbacks.
                    MarkDead(core);
                    continue;
                }
                if (core.CreatedFrame != frame)
                {
                    core.Elapsed += core.Unscaled ? unscaledDelta : scaledDelta;
                }
                Advance(core, state);
            }
        }
        finally
        {
            if (_needsCompaction)
            {
                Compact();
            }
        }
    }

    protected internal override void OnShutdown()
    {
        for (int i = 0; i < _rootCount; i++)
        {
            MarkDead(_roots[i]);
            _roots[i] = null!;
        }
        _rootCount = 0;
        _needsCompaction = false;
    }

    private void Advance(TweenCore core, EngineState state)
    {
        int version = core.Version;
        try
        {
            core.Goto(core.Elapsed, true);
        }
        catch (Exception exception)
        {
            // A failing setter or callback would fail again every frame: the tween stops, the error is reported.
            if (core.Version == version)
            {
                MarkDead(core);
            }
            state.Report(exception);
        }
    }

    /// <summary>Drops dead and nested tweens from the root list (keeping order), then pools the dead ones. Pooling
    /// waits until the walk is over, so a core can never be handed out while the list still holds it.</summary>
    private void Compact()
    {
        _needsCompaction = false;
        int kept = 0;
        for (int i = 0; i < _rootCount; i++)
        {
            TweenCore core = _roots[i];
            if (!core.IsRoot)
            {
                continue;
            }
            if (!core.Alive)
            {
                _releaseQueue.Add(core);
                continue;
            }
            _roots[kept++] = core;
        }
        Array.Clear(_roots, kept, _rootCount - kept);
        _rootCount = kept;
        for (int i = 0; i < _releaseQueue.Count; i++)
        {
            _releaseQueue[i].Release();
        }
        _releaseQueue.Clear();
    }
}
