/*
 * Pins down the order in which behaviours receive their hooks: within a frame, on activation, on
 * instantiation and on destruction. RecordingBehaviour appends lines such as "a:Start" to the
 * static Recorder, which the constructor empties for each test, and the tests compare the whole
 * list, so a missing, extra or misplaced call fails. The small private behaviours act from inside
 * a phase, where a test method cannot: they start a routine, read the clock, spawn or destroy.
 * Create and Enable run as soon as an object is active, while Start and the later phases need a
 * stepped frame.
 */
using System.Collections;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _world = new();

    public LifecycleTests() => Recorder.Clear();

    public void Dispose() => _world.Dispose();

    private sealed class EndOfFrameProbe : Behaviour
    {
        /// <summary>
        /// The routine starts in the first frame's Start and reaches its first wait there, so that
        /// same frame already ends with a line.
        /// </summary>
        protected override void OnStart() => StartRoutine(Run());

        private IEnumerator Run()
        {
            // Has no end of its own, so each later frame adds one more line.
            while (true)
            {
                yield return Wait.EndOfFrame;
                Recorder.Lines.Add("routine:EndOfFrame");
            }
        }
    }

    /// <summary>
    /// Returns a labelled recorder on the given object or on a new one named after the label. With
    /// an active object, Create and Enable have already been recorded when this returns.
    /// </summary>
    private static RecordingBehaviour Make(string label, GameObject? on = null)
    {
        GameObject go = on ?? new GameObject(label);
        // Added while inactive so the label is set before the first hook runs.
        bool wasActive = go.ActiveSelf;
        go.SetActive(false);
        var behaviour = go.AddComponent<RecordingBehaviour>();
        behaviour.label = label;
        go.SetActive(wasActive);
        return behaviour;
    }

    [Fact]
    public void AFrameRunsItsPhasesInOrder()
    {
        Make("a");
        new GameObject("probe").AddComponent<EndOfFrameProbe>();
        // Both lines come from the activation inside Make; no frame has been stepped yet.
        Assert.Equal(new[] { "a:Create", "a:Enable" }, Recorder.Lines);
        Recorder.Clear();

        // 0.05 s of real time is two fixed steps of 0.02 s (the remainder carries over).
        _world.Step(0.05f);
        // Start precedes even the first fixed step, and the routine resumes after the late phase.
        Assert.Equal(new[] { "a:Start", "a:Fixed", "a:Fixed", "a:Update", "a:Late", "routine:EndOfFrame" }, Recorder.Lines);

        Recorder.Clear();
        _world.Step(0.01f); // 0.01 + 0.01 carried = one fixed step
        // Start is absent, since it ran in the first frame and is not repeated.
        Assert.Equal(new[] { "a:Fixed", "a:Update", "a:Late", "routine:EndOfFrame" }, Recorder.Lines);
    }

    [Fact]
    public void TimeInsideTheFixedPhaseIsTheFixedStepsTime()
    {
        var seen = new List<(float Delta, float Time, bool Fixed)>();
        var probe = new GameObject("p").AddComponent<TimeProbe>();
        probe.Seen = seen;
        _world.Step(0.04f);
        // A 0.04 s frame holds two fixed steps. Each reports a delta of 0.02 and its own time,
        // 0.02 and then 0.04, whereas the update sees the frame's full delta of 0.04.
        Assert.Equal(new[] { (0.02f, 0.02f, true), (0.02f, 0.04f, true), (0.04f, 0.04f, false) }, seen);
    }

    /// <summary>
    /// Records the clock from the fixed and the normal update into one list, so their order shows
    /// as well as their values.
    /// </summary>
    private sealed class TimeProbe : Behaviour
    {
        public List<(float, float, bool)> Seen = new();

        protected override void OnFixedUpdate() => Seen.Add((Time.DeltaTime, Time.GameTime, Time.InFixedStep));

        protected override void OnUpdate() => Seen.Add((Time.DeltaTime, Time.GameTime, Time.InFixedStep));
    }

    [Fact]
    public void ComponentsAddedDuringAPhaseJoinFromTheNextFrame()
    {
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        _world.Step(0.02f);
        Assert.NotNull(spawner.Spawned);
        // The child is made during the update phase and gets Create and Enable at once, but no
        // Late, although that phase was still to come in this frame.
        Assert.Equal(new[] { "child:Create", "child:Enable" }, Recorder.Lines);
        Recorder.Clear();
        _world.Step(0.02f);
        Assert.Equal(new[] { "child:Start", "child:Fixed", "child:Update", "child:Late" }, Recorder.Lines);
    }

    private sealed class Spawner : Behaviour
    {
        public RecordingBehaviour? Spawned;

        protected override void OnUpdate()
        {
            // Spawns once; without the check, the second frame would add another child and its
            // lines.
            if (Spawned is null)
            {
                Spawned = Make("child");
            }
        }
    }

    [Fact]
    public void InstantiatingANestedTemplateCreatesEverythingFirstThenCallsDepthFirst()
    {
        GameObject root = GameObject.CreateTemplate("root");
        // The label can be set after adding, because a template runs no hooks that would need it.
        root.AddComponent<RecordingBehaviour>().label = "root1";
        root.AddComponent<RecordingBehaviour>().label = "root2";
        GameObject child = GameObject.CreateTemplate("child");
        child.AddComponent<RecordingBehaviour>().label = "child";
        GameObject grandchild = GameObject.CreateTemplate("grandchild");
        grandchild.AddComponent<RecordingBehaviour>().label = "grandchild";
        GameObject sibling = GameObject.CreateTemplate("sibling");
        sibling.AddComponent<RecordingBehaviour>().label = "sibling";
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        // Attached after child, so sibling must follow child's whole branch, grandchild included.
        sibling.Transform.SetParent(root.Transform);

        Assert.Empty(Recorder.Lines); // templates receive no lifecycle calls
        _world.Step();
        Assert.Empty(Recorder.Lines);

        GameObject copy = EngineObject.Instantiate(root);
        // Each component gets Create and Enable as a pair before the next one's turn. Components
        // of one object go in the order they were added, and a child's own children come before
        // its next sibling.
        Assert.Equal(new[]
        {
            "root1:Create", "root1:Enable", "root2:Create", "root2:Enable",
            "child:Create", "child:Enable", "grandchild:Create", "grandchild:Enable",
            "sibling:Create", "sibling:Enable",
        }, Recorder.Lines);
        Assert.Equal("root(Clone)", copy.Name);
        Assert.Equal(SceneManager.GetActiveScene(), copy.Scene);
        // The template itself stays outside the scene; just the copy entered it.
        Assert.Null(root.Scene);
    }

    [Fact]
    public void ActivationTogglesCreateOnceAndEnableEachTime()
    {
        GameObject parent = new("parent");
        parent.SetActive(false);
        GameObject child = new("child");
        child.Transform.SetParent(parent.Transform);
        // The child's own flag is untouched, but an inactive parent makes it inactive in the
        // hierarchy.
        Assert.False(child.ActiveInHierarchy);
        var behaviour = child.AddComponent<RecordingBehaviour>();
        behaviour.label = "b";
        Assert.Empty(Recorder.Lines); // not created while inactive

        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        behaviour.Enabled = false;
        // Records nothing, because the behaviour was already disabled by the line before.
        child.SetActive(false);
        behaviour.Enabled = true; // inactive: no enable yet
        child.SetActive(true);

        // The three parent toggles give Create, Enable, Disable, Enable. Disabling the behaviour
        // adds Disable, and the last child activation adds the final Enable, with no second
        // Create.
        Assert.Equal(new[] { "b:Create", "b:Enable", "b:Disable", "b:Enable", "b:Disable", "b:Enable" }, Recorder.Lines);
        Assert.True(behaviour.IsActiveAndEnabled);
    }

    [Fact]
    public void AStartIsDeferredWhileTheBehaviourIsDisabled()
    {
        RecordingBehaviour b = Make("b");
        // Disabled before its first frame, so Start is still owed when the frames below pass.
        b.Enabled = false;
        _world.StepFrames(2);
        Assert.DoesNotContain("b:Start", Recorder.Lines);
        b.Enabled = true;
        _world.Step();
        Assert.Single(Recorder.Lines, "b:Start");
        _world.StepFrames(2);
        // Single demands exactly one match, so a repeated Start would fail here.
        Assert.Single(Recorder.Lines, "b:Start");
    }

    [Fact]
    public void DestroyIsCarriedOutAtTheEndOfTheFrame()
    {
        RecordingBehaviour b = Make("b");
        GameObject go = b.GameObject;
        var destroyer = new GameObject("d").AddComponent<DestroyOnUpdate>();
        destroyer.Target = go;
        // Drops the Create and Enable lines from setup, leaving the one frame to be compared.
        Recorder.Clear();
        _world.Step(0.02f);
        Assert.True(destroyer.PresentRightAfterDestroy);
        Assert.False(go.IsPresent());
        Assert.False(b.IsPresent());
        // The request is made during the update phase, yet Late still arrives. Disable and Destroy
        // come after it, once the frame's phases are done.
        Assert.Equal(new[] { "b:Start", "b:Fixed", "b:Update", "b:Late", "b:Disable", "b:Destroy" }, Recorder.Lines);
    }

    /// <summary>
    /// Notes whether the target is present directly after the request, since by the time the step
    /// returns to the test the object is gone.
    /// </summary>
    private sealed class DestroyOnUpdate : Behaviour
    {
        public GameObject? Target;
        public bool PresentRightAfterDestroy;

        protected override void OnUpdate()
        {
            // Also covers a null target, which is what the field holds after the first run, so the
            // request is made once.
            if (Target.IsPresent())
            {
                Destroy(Target);
                PresentRightAfterDestroy = Target.IsPresent();
                Target = null;
            }
        }
    }
}
