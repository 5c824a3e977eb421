using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.StateMachine;

/// <summary>Keeps exactly one of its ordered states active. The first state is entered on the machine's first
/// frame; disabling the machine leaves the current state and enabling it again re-enters the same state.</summary>
public class StateMachine : Behaviour
{
    [Setting]
    private State[] states = Array.Empty<State>();

    private int _currentStateIndex;
    private bool _started;
    private bool _created;

    /// <summary>The states in their order. Set before the machine is created (in content or on an inactive object);
    /// states set later are bound to the machine at once.</summary>
    public IReadOnlyList<State> States
    {
        get => states;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = new State[value.Count];
            for (int i = 0; i < copy.Length; i++)
            {
                copy[i] = value[i];
            }
            states = copy;
            if (_created)
            {
                SetupStates();
            }
        }
    }

    /// <summary>The state at the current index, or null when the index lies outside the list.</summary>
    public State? CurrentState => (uint)_currentStateIndex < (uint)states.Length ? states[_currentStateIndex] : null;

    /// <summary>Goes to the next state, wrapping from the last to the first.</summary>
    public void TransitionToNextState()
    {
        RequireStates();
        TransitionAt((_currentStateIndex + 1) % states.Length);
    }

    /// <summary>Exits the current state, then enters the state at <paramref name="index"/>. While the old state's
    /// OnExit runs, <see cref="CurrentState"/> already reports the new one.</summary>
    public void TransitionAt(int index)
    {
        RequireStates();
        if ((uint)index >= (uint)states.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index,
                "StateMachine on '" + GameObject.Name + "' has " + states.Length + " states; pass an index in 0.." + (states.Length - 1) + ".");
        }
        int old = _currentStateIndex;
        _currentStateIndex = index;
        states[old].Exit();
        states[_currentStateIndex].Enter();
    }

    /// <summary>Goes to <paramref name="state"/>, which must be one of this machine's states.</summary>
    public void TransitionTo(State state)
    {
        for (int i = 0; i < states.Length; i++)
        {
            if (ReferenceEquals(states[i], state))
            {
                TransitionAt(i);
                return;
            }
        }
        throw new InvalidOperationException("Given State does not exist in StateMachine!");
    }

    protected override void OnCreate()
    {
        _created = true;
        SetupStates();
    }

    protected override void OnEnable()
    {
        if (_started)
        {
            CurrentState?.Enter();
        }
    }

    protected override void OnStart()
    {
        _started = true;
        CurrentState?.Enter();
    }

    protected override void OnDisable()
    {
        CurrentState?.Exit();
    }

    private void SetupStates()
    {
        if (states.Length == 0)
        {
            Log.Error("StateMachine: '" + GameObject.Name + "' has no states, so it never enters one. Add at least one state to its states.");
            return;
        }
        for (int i = 0; i < states.Length; i++)
        {
            if (states[i] is null)
            {
                throw new InvalidOperationException("StateMachine: state " + i + " of '" + GameObject.Name + "' is empty. Assign a state or remove the entry.");
            }
            states[i].Setup(this);
        }
    }

    private void RequireStates()
    {
        if (states.Length == 0)
        {
            throw new InvalidOperationException("StateMachine: '" + GameObject.Name + "' has no states to transition to. Add at least one state to its states.");
        }
    }
}
