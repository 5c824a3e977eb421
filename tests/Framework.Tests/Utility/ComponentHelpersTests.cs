/*
 * Tests when an init action fires, how DestroyOnInit removes its object, and who keeps a routine
 * alive: the global surrogate, the scene surrogate or a host passed in. Each test opens its own
 * TestWorld and advances it by hand, so the expected numbers follow from the steps taken. Build
 * prepares an action on an inactive host, and CountFrames supplies an endless routine whose
 * counter array the test shares and reads back.
 */
using System.Collections;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Utility;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Utility;

public class ComponentHelpersTests
{
    private sealed class CountingAction : InitActionBehaviour
    {
        public int Performed { get; private set; }

        protected override void PerformAction() => Performed++;
    }

    /// <summary>
    /// Keeps the host inactive until ActionTime is set. On an active host the Created and Enabled
    /// moments could pass inside AddComponent, while the action still had its FirstFrame default.
    /// </summary>
    private static CountingAction Build(ComponentInitEventType moment)
    {
        var host = new GameObject("Action host");
        host.SetActive(false);
        CountingAction action = host.AddComponent<CountingAction>();
        action.ActionTime = moment;
        host.SetActive(true);
        return action;
    }

    /// <summary>
    /// Enabled fires once on activation and once for each of the two re-enables, giving 3. Created
    /// and FirstFrame fire a single time, so re-enabling leaves them at 1.
    /// </summary>
    [Theory]
    [InlineData(ComponentInitEventType.Created, 1, 1, 1)]
    [InlineData(ComponentInitEventType.Enabled, 1, 1, 3)]
    [InlineData(ComponentInitEventType.FirstFrame, 0, 1, 1)]
    public void Action_runs_at_its_chosen_moment(ComponentInitEventType moment, int afterCreation, int afterFirstFrame, int afterTwoReenables)
    {
        using var world = new TestWorld();
        CountingAction action = Build(moment);
        Assert.Equal(afterCreation, action.Performed);
        world.Step();
        Assert.Equal(afterFirstFrame, action.Performed);
        for (int i = 0; i < 2; i++)
        {
            action.Enabled = false;
            action.Enabled = true;
        }
        // Gives a FirstFrame action another frame in which it could wrongly repeat before the
        // count is read.
        world.Step();
        Assert.Equal(afterTwoReenables, action.Performed);
    }

    [Fact]
    public void Action_time_defaults_to_the_first_frame()
    {
        using var world = new TestWorld();
        Assert.Equal(ComponentInitEventType.FirstFrame, new GameObject("h").AddComponent<DestroyOnInit>().ActionTime);
    }

    [Fact]
    public void DestroyOnInit_defers_by_default_and_can_destroy_at_once()
    {
        using var world = new TestWorld();
        var deferred = new GameObject("Crate");
        deferred.AddComponent<DestroyOnInit>();
        // With the default FirstFrame time nothing happens before this step, which both runs the
        // action and completes the deferred destruction.
        world.Step();
        Assert.Contains("DestroyOnInit: calling Destroy on Crate gameObject.", world.Logs.Messages(LogLevel.Warning));
        Assert.False(deferred.IsPresent());

        var immediate = new GameObject("Barrel");
        immediate.SetActive(false);
        DestroyOnInit destroyer = immediate.AddComponent<DestroyOnInit>();
        destroyer.Immediate = true;
        destroyer.ActionTime = ComponentInitEventType.Enabled;
        // No step follows, so the warning and the destruction must both happen inside this
        // activation.
        immediate.SetActive(true);
        Assert.Contains("DestroyOnInit: calling DestroyImmediate on Barrel gameObject.", world.Logs.Messages(LogLevel.Warning));
        Assert.False(immediate.IsPresent());
    }

    /// <summary>
    /// Never finishes by itself, so IsDone can only become true through a stop or the loss of its
    /// owner. The count rises before the yield, which makes it 1 as soon as the routine starts. An
    /// array carries it because iterators cannot take ref parameters.
    /// </summary>
    private static IEnumerator CountFrames(int[] counter)
    {
        while (true)
        {
            counter[0]++;
            yield return null;
        }
    }

    [Fact]
    public void Global_surrogate_routine_outlives_its_caller_and_scene_loads()
    {
        using var world = new TestWorld();
        SceneManager.AddToBuild("Scenes/A", _ => { });
        SceneManager.AddToBuild("Scenes/B", _ => { });
        SceneManager.LoadScene("Scenes/A");
        var caller = new GameObject("Caller");
        var counter = new int[1];
        Routine routine = CountFrames(counter).StartRoutineInGlobalSurrogate();
        EngineObject.DestroyImmediate(caller);
        SceneManager.LoadScene("Scenes/B");
        world.StepFrames(3);
        Assert.False(routine.IsDone);
        // One run at the start plus three frames makes 4; the scene load adds none.
        Assert.Equal(4, counter[0]);
        Assert.True(GlobalBehaviourSurrogate.Instance.IsPresent());

        routine.StopRoutineInGlobalSurrogate();
        world.StepFrames(2);
        Assert.True(routine.IsDone);
        Assert.Equal(4, counter[0]);
    }

    [Fact]
    public void Scene_surrogate_is_created_in_the_scene_and_its_routine_ends_with_it()
    {
        using var world = new TestWorld();
        SceneManager.AddToBuild("Scenes/A", _ => { });
        SceneManager.AddToBuild("Scenes/B", _ => { });
        SceneManager.LoadScene("Scenes/A");
        // Checked before the first start to show that starting the routine is what creates the
        // surrogate.
        Assert.False(SceneBehaviourSurrogate.HasInstance);
        var counter = new int[1];
        Routine routine = CountFrames(counter).StartRoutineInSceneSurrogate();
        Assert.Equal("Scenes/A", SceneBehaviourSurrogate.Instance.GameObject.Scene!.Path);
        world.StepFrames(2);
        Assert.Equal(3, counter[0]);

        SceneManager.LoadScene("Scenes/B");
        world.StepFrames(2);
        Assert.True(routine.IsDone);
        // The count stays at 3, one from the start and two from frames in scene A, because the
        // surrogate went away with that scene.
        Assert.Equal(3, counter[0]);
        Assert.False(SceneBehaviourSurrogate.HasInstance);
    }

    [Fact]
    public void Routines_start_and_stop_on_a_given_host()
    {
        using var world = new TestWorld();
        CountingAction host = Build(ComponentInitEventType.Created);
        var counter = new int[1];
        Routine routine = CountFrames(counter).StartRoutineIn(host);
        world.Step();
        routine.StopRoutineIn(host);
        world.StepFrames(2);
        // One run at the start and one from the single step; the two frames after the stop add
        // nothing.
        Assert.Equal(2, counter[0]);
        Assert.True(routine.IsDone);
    }
}
