using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.StateMachine;

/// <summary>One state of a <see cref="StateMachine"/>. A state is active while its component is enabled, so only
/// the current state receives per-frame calls.</summary>
public abstract class State : Behaviour
{
    /// <summary>The owning machine, set by <see cref="Setup"/>; states use it to request transitions.</summary>
    protected StateMachine? StateMachine { get; private set; }

    /// <summary>Binds the state to its machine and disables it until it is entered.</summary>
    public void Setup(StateMachine stateMachine)
    {
        ArgumentNullException.ThrowIfNull(stateMachine);
        StateMachine = stateMachine;
        Enabled = false;
    }

    /// <summary>Enables the state (its OnEnable runs first), then announces the entry.</summary>
    public void Enter()
    {
        Enabled = true;
        OnEnter();
    }

    /// <summary>Disables the state (its OnDisable runs first), then announces the exit.</summary>
    public void Exit()
    {
        Enabled = false;
        OnExit();
    }

    protected abstract void OnEnter();

    protected abstract void OnExit();
}
