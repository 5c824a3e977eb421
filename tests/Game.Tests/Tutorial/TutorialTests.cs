/*
 * Checks how the tutorial states hand a state machine on, using small levels built in code.
 * BuildTutorial puts a TutorialState and a RecordingState behind it on one machine, Press plays a
 * full press and release, and the tests then read which steps are visible and how often the
 * following state was entered. The start menu is checked through the event bus instead. The tests
 * of TutorialLevelPlayState need menus and a player, which they build through LoopFixture before
 * the level itself.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Tests.Loop;
using Dunmarrow.Game.UI;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.StateMachine;
using Xunit;

namespace Dunmarrow.Game.Tests.Tutorial;

public sealed class TutorialTests
{
    /// <summary>
    /// Stands behind the state under test and counts its entries, so a test can tell one hand-over
    /// from none or several.
    /// </summary>
    private sealed class RecordingState : State
    {
        public int Entries;

        protected override void OnEnter() => Entries++;

        protected override void OnExit()
        {
        }
    }

    private sealed class Level
    {
        public required StateMachine Machine;
        public required TutorialState Tutorial;
        public required TutorialUntilInputStep[] Steps;
        public required RecordingState Next;

        /// <summary>
        /// Read anew on each access, one flag per step in order: { false, true, false } means that
        /// only the second of three steps is showing.
        /// </summary>
        public bool[] Visible => Steps.Select(step => step.GameObject.ActiveSelf).ToArray();
    }

    private static Level BuildTutorial(int stepCount)
    {
        var root = new GameObject("Tutorial Level");
        // The root stays inactive while it is put together, so the components do not come alive
        // before their steps and states are assigned.
        root.SetActive(false);
        var steps = new TutorialUntilInputStep[stepCount];
        for (int i = 0; i < stepCount; i++)
        {
            var step = new GameObject("Step " + i);
            step.Transform.SetParent(root.Transform, false);
            steps[i] = step.AddComponent<TutorialUntilInputStep>();
        }
        TutorialState tutorial = root.AddComponent<TutorialState>();
        tutorial.tutorialSteps = steps;
        RecordingState next = root.AddComponent<RecordingState>();
        StateMachine machine = root.AddComponent<StateMachine>();
        // The order decides the flow: the machine starts in the first entry, and finishing the
        // tutorial leads to the second.
        machine.States = new State[] { tutorial, next };
        root.SetActive(true);
        return new Level { Machine = machine, Tutorial = tutorial, Steps = steps, Next = next };
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release. The pointer is up again on
    /// return, so the next call counts as a new press.
    /// </summary>
    private static void Press(GameWorld game)
    {
        Input.Feed.PointerDown(0, new Vector2(100f, 100f));
        game.World.Step();
        Input.Feed.PointerUp(0, new Vector2(100f, 100f));
        game.World.Step();
    }

    [Fact]
    public void Each_press_shows_the_next_step_and_the_last_moves_the_machine_on()
    {
        using var game = new GameWorld();
        Level level = BuildTutorial(3);
        // The steps are hidden as soon as the root is activated; the first one shows only when the
        // machine enters the tutorial in the next frame.
        Assert.Equal(new[] { false, false, false }, level.Visible);
        game.World.Step();
        Assert.Same(level.Tutorial, level.Machine.CurrentState);
        Assert.Equal(new[] { true, false, false }, level.Visible);

        // Idle frames must not advance anything, as a step waits for input and not for time.
        game.World.StepFrames(10);
        Assert.Equal(new[] { true, false, false }, level.Visible);
        Press(game);
        Assert.Equal(new[] { false, true, false }, level.Visible);
        Press(game);
        Assert.Equal(new[] { false, false, true }, level.Visible);
        // Showing the last step does not complete the tutorial; that takes one more press.
        Assert.Equal(0, level.Next.Entries);
        Press(game);
        Assert.Equal(new[] { false, false, false }, level.Visible);
        Assert.Same(level.Next, level.Machine.CurrentState);
        Assert.Equal(1, level.Next.Entries);
    }

    [Fact]
    public void Keys_and_releases_do_not_advance_a_step()
    {
        using var game = new GameWorld();
        Level level = BuildTutorial(2);
        game.World.Step();
        Input.Feed.KeyDown(Key.Space);
        game.World.Step();
        Input.Feed.KeyUp(Key.Space);
        game.World.Step();
        Assert.Equal(0, level.Tutorial.StepIndex);
        Assert.Equal(new[] { true, false }, level.Visible);
    }

    [Fact]
    public void A_second_visit_starts_over_and_each_completion_counts_once()
    {
        using var game = new GameWorld();
        Level level = BuildTutorial(2);
        game.World.Step();
        Press(game);
        Press(game);
        Assert.Same(level.Next, level.Machine.CurrentState);

        // Back to the tutorial: the machine wraps around from its last state.
        level.Machine.TransitionToNextState();
        // Asserted without stepping a frame, so the transition itself must reset the tutorial and
        // show its first step.
        Assert.Equal(new[] { true, false }, level.Visible);
        Press(game);
        Assert.Equal(1, level.Tutorial.StepIndex);
        // Only one of the two steps is done on this visit, so the count still stands at 1 from the
        // first visit.
        Assert.Equal(1, level.Next.Entries);
    }

    [Fact]
    public void A_tutorial_without_steps_hands_straight_on()
    {
        using var game = new GameWorld();
        Level level = BuildTutorial(0);
        game.World.Step();
        // With no step to wait for, the tutorial is entered and left within the first frame,
        // without a press.
        Assert.Same(level.Next, level.Machine.CurrentState);
    }

    [Fact]
    public void The_tutorial_start_menu_starts_play_on_a_press_anywhere_while_it_is_open()
    {
        using var game = new GameWorld();
        var menuObject = new GameObject("Tutorial Start");
        menuObject.AddComponent<TutorialLevelStartMenu>();
        int taps = 0;
        // Kept in a variable so that the finally block can remove the same delegate. The bus is
        // static, and a listener left on it would outlive this test.
        EventListener<TappedToPlayEvent> onTap = (sender, _) =>
        {
            Assert.IsType<TutorialLevelStartMenu>(sender);
            taps++;
        };
        EventBus<TappedToPlayEvent>.AddListener(onTap);
        try
        {
            game.World.Step();
            Press(game);
            Assert.Equal(1, taps);
            // The second press comes with the menu closed, so the count must stay at 1.
            menuObject.SetActive(false);
            Press(game);
            Assert.Equal(1, taps);
        }
        finally
        {
            EventBus<TappedToPlayEvent>.RemoveListener(onTap);
        }
    }

    [Fact]
    public void Completing_the_tutorial_level_twice_moves_the_machine_once_after_the_delay_which_stands_still_while_paused()
    {
        using var loop = new LoopFixture();
        loop.BuildMenus();
        loop.BuildLevelPlayerOnly();
        var root = new GameObject("Tutorial Level");
        root.SetActive(false);
        TutorialLevelPlayState play = root.AddComponent<TutorialLevelPlayState>();
        RecordingState next = root.AddComponent<RecordingState>();
        StateMachine machine = root.AddComponent<StateMachine>();
        machine.States = new State[] { play, next };
        root.SetActive(true);
        loop.World.Step();
        Assert.Same(play, machine.CurrentState);

        // The delay is measured in scaled time from the first request. The second request comes at
        // 1 s and must not restart it, and the 10 s at time scale 0 add nothing. Another 2.9 s
        // make 3.9 with no entry yet, and 0.2 more make 4.1 with exactly one, so the delay ends
        // between those two marks.
        play.RequestCompletion();
        loop.World.StepSeconds(1f);
        play.RequestCompletion();
        Time.TimeScale = 0f;
        loop.World.StepSeconds(10f);
        Assert.Equal(0, next.Entries);
        Time.TimeScale = 1f;
        loop.World.StepSeconds(2.9f);
        Assert.Equal(0, next.Entries);
        loop.World.StepSeconds(0.2f);
        Assert.Equal(1, next.Entries);
        loop.World.StepSeconds(5f);
        Assert.Equal(1, next.Entries);
    }

    [Fact]
    public void A_completion_still_waiting_when_the_play_state_is_left_is_dropped()
    {
        using var loop = new LoopFixture();
        loop.BuildMenus();
        loop.BuildLevelPlayerOnly();
        var root = new GameObject("Tutorial Level");
        root.SetActive(false);
        TutorialLevelPlayState play = root.AddComponent<TutorialLevelPlayState>();
        RecordingState next = root.AddComponent<RecordingState>();
        RecordingState other = root.AddComponent<RecordingState>();
        StateMachine machine = root.AddComponent<StateMachine>();
        // The test leaves for the third state and not the second, so a completion that still fired
        // would show up as an entry in next or as a changed current state.
        machine.States = new State[] { play, next, other };
        root.SetActive(true);
        loop.World.Step();

        play.RequestCompletion();
        machine.TransitionTo(other);
        loop.World.StepSeconds(5f);
        Assert.Same(other, machine.CurrentState);
        Assert.Equal(0, next.Entries);
    }
}
