/*
 * Tests a state machine whose states are components on the same game object. Build assembles a
 * machine with labelled recording states, a world step enters the first state, and the tests then
 * drive transitions and compare the hook order in the static Calls list. A transition disables and
 * exits the old state before it enables and enters the new one. Most tests clear Calls after the
 * setup, so that only the action under test is compared.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.StateMachine;
using Xunit;
using Machine = Dunmarrow.Talvane.StateMachine.StateMachine;

namespace Dunmarrow.Talvane.Tests.Core;

public class StateMachineTests
{
    private static readonly List<string> Calls = new();

    private sealed class RecordingState : State
    {
        public string Label { get; set; } = string.Empty;

        /// <summary>
        /// Exposes the inherited StateMachine reference, so a test can check that the machine
        /// linked itself to each of its states.
        /// </summary>
        public Machine? Owner => StateMachine;

        /// <summary>
        /// Runs after the ".enter" entry is recorded, so entries from a transition started here
        /// follow it in Calls.
        /// </summary>
        public Action? DuringEnter { get; set; }

        public Action? DuringExit { get; set; }

        protected override void OnEnable() => Calls.Add(Label + ".enable");

        protected override void OnDisable() => Calls.Add(Label + ".disable");

        protected override void OnEnter()
        {
            Calls.Add(Label + ".enter");
            DuringEnter?.Invoke();
        }

        protected override void OnExit()
        {
            Calls.Add(Label + ".exit");
            DuringExit?.Invoke();
        }
    }

    private static (Machine Machine, RecordingState[] States) Build(params string[] names)
    {
        var host = new GameObject("Level flow");
        // The host stays inactive until the states are labelled and the machine has its States
        // array, so activation finds a complete setup. Activating earlier could record hooks with
        // an empty label or start a machine without states.
        host.SetActive(false);
        var states = new RecordingState[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            states[i] = host.AddComponent<RecordingState>();
            states[i].Label = names[i];
        }
        Machine machine = host.AddComponent<Machine>();
        machine.States = states;
        host.SetActive(true);
        return (machine, states);
    }

    [Fact]
    public void First_frame_enters_the_first_state_and_transitions_wrap_around()
    {
        using var world = new TestWorld();
        (Machine machine, RecordingState[] states) = Build("A", "B", "C");
        // Activation alone links the states and leaves them disabled; entering the first one waits
        // for the first frame.
        Assert.All(states, s => Assert.False(s.Enabled));
        Assert.All(states, s => Assert.Same(machine, s.Owner));
        Calls.Clear();
        world.Step();
        Assert.Equal(new[] { "A.enable", "A.enter" }, Calls);

        Calls.Clear();
        // Three steps over three states go through indexes 1 and 2 and back to 0, so the last call
        // must re-enter A.
        machine.TransitionToNextState();
        machine.TransitionToNextState();
        machine.TransitionToNextState();
        Assert.Equal(new[]
        {
            "A.disable", "A.exit", "B.enable", "B.enter",
            "B.disable", "B.exit", "C.enable", "C.enter",
            "C.disable", "C.exit", "A.enable", "A.enter",
        }, Calls);
        Assert.Same(states[0], machine.CurrentState);
        Assert.True(states[0].Enabled);
        Assert.False(states[1].Enabled || states[2].Enabled);
    }

    [Fact]
    public void Transition_to_the_current_index_exits_and_reenters_it()
    {
        using var world = new TestWorld();
        (Machine machine, RecordingState[] states) = Build("A", "B");
        world.Step();
        machine.TransitionAt(1);
        Calls.Clear();
        // Moving to the index already current is a full exit and re-entry, not a no-op.
        machine.TransitionAt(1);
        Assert.Equal(new[] { "B.disable", "B.exit", "B.enable", "B.enter" }, Calls);
        Assert.True(states[1].Enabled);
    }

    [Fact]
    public void Current_state_is_the_new_one_while_the_old_one_exits()
    {
        using var world = new TestWorld();
        (Machine machine, RecordingState[] states) = Build("A", "B");
        world.Step();
        State? seen = null;
        // Reads CurrentState from within A's exit. The machine must have switched to B by then, so
        // exit code can see where it is heading.
        states[0].DuringExit = () => seen = machine.CurrentState;
        machine.TransitionTo(states[1]);
        Assert.Same(states[1], seen);
    }

    [Fact]
    public void A_state_may_move_on_from_inside_its_own_enter()
    {
        using var world = new TestWorld();
        (Machine machine, RecordingState[] states) = Build("A", "B", "C");
        // The move to C runs nested inside the call that enters B. When the inner transition
        // returns, the outer one must not set the current state back to B.
        states[1].DuringEnter = () => machine.TransitionToNextState();
        world.Step();
        Calls.Clear();
        machine.TransitionToNextState();
        Assert.Equal(new[] { "A.disable", "A.exit", "B.enable", "B.enter", "B.disable", "B.exit", "C.enable", "C.enter" }, Calls);
        Assert.Same(states[2], machine.CurrentState);
    }

    [Fact]
    public void Disabling_and_enabling_the_machine_leaves_and_reenters_the_same_state()
    {
        using var world = new TestWorld();
        (Machine machine, RecordingState[] states) = Build("A", "B");
        world.Step();
        machine.TransitionAt(1);
        Calls.Clear();
        // Disabling exits the current state but keeps its position, so enabling returns to B and
        // not to the first state, A.
        machine.Enabled = false;
        Assert.Equal(new[] { "B.disable", "B.exit" }, Calls);
        Assert.False(states[1].Enabled);
        Calls.Clear();
        machine.Enabled = true;
        Assert.Equal(new[] { "B.enable", "B.enter" }, Calls);
        Assert.True(states[1].Enabled);
    }

    [Fact]
    public void Enabling_before_the_first_frame_enters_nothing()
    {
        using var world = new TestWorld();
        (Machine machine, RecordingState[] states) = Build("A", "B");
        // The toggle happens before any step. Enabling must not enter A here, or the first frame
        // would enter it a second time.
        machine.Enabled = false;
        Calls.Clear();
        machine.Enabled = true;
        Assert.Empty(Calls);
        Assert.All(states, s => Assert.False(s.Enabled));
    }

    [Fact]
    public void Transition_to_a_foreign_state_fails_and_changes_nothing()
    {
        using var world = new TestWorld();
        (Machine machine, RecordingState[] states) = Build("A", "B");
        (_, RecordingState[] foreign) = Build("X");
        world.Step();
        Calls.Clear();
        // The lookup fails before A is exited, which is why Calls stays empty and A stays enabled.
        // The clear above also drops the entries of the second machine, which started in the same
        // step.
        var error = Assert.Throws<InvalidOperationException>(() => machine.TransitionTo(foreign[0]));
        Assert.Equal("Given State does not exist in StateMachine!", error.Message);
        Assert.Empty(Calls);
        Assert.Same(states[0], machine.CurrentState);
        Assert.True(states[0].Enabled);
    }

    [Fact]
    public void Out_of_range_index_is_refused_before_anything_changes()
    {
        using var world = new TestWorld();
        (Machine machine, RecordingState[] states) = Build("A", "B");
        world.Step();
        Calls.Clear();
        // With two states the valid indexes are 0 and 1, so 2 and -1 are the nearest values
        // outside the range on either side.
        Assert.Throws<ArgumentOutOfRangeException>(() => machine.TransitionAt(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => machine.TransitionAt(-1));
        Assert.Empty(Calls);
        Assert.Same(states[0], machine.CurrentState);
    }

    [Fact]
    public void Machine_without_states_reports_it_and_never_crashes_the_frame()
    {
        using var world = new TestWorld();
        (Machine machine, _) = Build();
        // The error is logged during activation in Build, before any frame has run.
        Assert.Contains(world.Logs.Messages(LogLevel.Error), m => m.Contains("has no states", StringComparison.Ordinal));
        world.StepFrames(2);
        Assert.Null(machine.CurrentState);
        machine.Enabled = false;
        machine.Enabled = true;
        // Frames and toggling tolerate a machine without states, but an explicit transition
        // request throws because there is nothing to move to.
        Assert.Throws<InvalidOperationException>(() => machine.TransitionToNextState());
    }
}
