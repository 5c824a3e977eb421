namespace Dunmarrow.Engine;

/// <summary>A service of the engine that keeps state for one engine run and takes part in the frame
/// (physics, tweens, input, UI events...). Each engine state creates its systems on first use, so a fresh
/// state (a new run, a new test) starts every system fresh.</summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;

    /// <summary>Step 1 of the frame, after time advanced: sample input, carry out queued work.</summary>
    protected internal virtual void OnFrameStart() { }

    /// <summary>Inside each fixed step, after the behaviours' OnFixedUpdate: the physics step and its callbacks.</summary>
    protected internal virtual void OnFixedStep() { }

    /// <summary>After the behaviours' OnUpdate and the routines: tweens and other per-frame animation.</summary>
    protected internal virtual void OnAfterUpdate() { }

    /// <summary>After the behaviours' OnLateUpdate.</summary>
    protected internal virtual void OnAfterLateUpdate() { }

    /// <summary>Last in the frame, after pending destructions were carried out.</summary>
    protected internal virtual void OnFrameEnd() { }

    /// <summary>The engine state is ending: release unmanaged resources.</summary>
    protected internal virtual void OnShutdown() { }
}
