/*
 * Exercises immediate, deferred and timed destruction of game objects and components in a
 * TestWorld. xUnit builds the class anew for each test, so the constructor empties the static
 * Recorder that all instances share, and Dispose ends that test's world. Add attaches a labelled
 * behaviour whose hooks write lines such as "p:Disable"; the tests that compare lines clear the
 * Recorder after their setup, which leaves just what destruction caused. Time moves when a test
 * steps the world, so an object can be inspected between the request and its execution.
 */
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

public sealed class DestroyTests : IDisposable
{
    private readonly TestWorld _world = new();

    public DestroyTests() => Recorder.Clear();

    public void Dispose() => _world.Dispose();

    private static RecordingBehaviour Add(GameObject go, string label)
    {
        // The object is switched off while the label is set, because adding to an active object
        // would run Create and Enable before the label is there. Restoring the earlier state
        // leaves an inactive object inactive.
        bool active = go.ActiveSelf;
        go.SetActive(false);
        var b = go.AddComponent<RecordingBehaviour>();
        b.label = label;
        go.SetActive(active);
        return b;
    }

    [Fact]
    public void ImmediateDestroyRunsHooksInsideTheCallAndDestroysChildren()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        RecordingBehaviour p = Add(parent, "p");
        RecordingBehaviour c = Add(child, "c");
        Recorder.Clear();

        EngineObject.DestroyImmediate(parent);

        // Disable passes through the whole hierarchy before the first Destroy, parent ahead of
        // child in both passes.
        Assert.Equal(new[] { "p:Disable", "c:Disable", "p:Destroy", "c:Destroy" }, Recorder.Lines);
        Assert.False(parent.IsPresent());
        Assert.False(child.IsPresent());
        Assert.False(c.IsPresent());
        Assert.Empty(SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Fact]
    public void TimedDestroyWaitsForScaledGameTime()
    {
        var go = new GameObject("timed");
        EngineObject.Destroy(go, 0.5f);
        _world.StepFrames(10, 0.04f); // 0.4 s
        Assert.True(go.IsPresent());
        Time.TimeScale = 0f;
        _world.StepFrames(10, 0.04f); // paused: no game time passes
        Assert.True(go.IsPresent());
        Time.TimeScale = 1f;
        // Adds 0.12 s to the 0.4 s already counted, and 0.52 s is past the 0.5 s delay.
        _world.StepFrames(3, 0.04f);
        Assert.False(go.IsPresent());
    }

    [Fact]
    public void OnDestroyRunsOnlyForComponentsThatWereCreated()
    {
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        inactive.AddComponent<RecordingBehaviour>().label = "never";
        var active = new GameObject("active");
        RecordingBehaviour disabled = Add(active, "disabled");
        // Its Disable line is written here and dropped by the Clear below, so Destroy alone
        // remains to be seen.
        disabled.Enabled = false;
        Recorder.Clear();

        EngineObject.Destroy(inactive);
        EngineObject.Destroy(active);
        Assert.True(inactive.IsPresent()); // until the end of the frame
        _world.Step();

        Assert.Equal(new[] { "disabled:Destroy" }, Recorder.Lines);
        Assert.False(inactive.IsPresent());
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var go = new GameObject("go");
        RecordingBehaviour b = Add(go, "b");
        EngineObject.Destroy(b);
        _world.Step();
        Assert.True(go.IsPresent());
        Assert.False(b.IsPresent());
        Assert.Null(go.GetComponent<RecordingBehaviour>());
        // A transform cannot be taken away from its object by itself; the call throws.
        Assert.Throws<InvalidOperationException>(() => EngineObject.DestroyImmediate(go.Transform));
    }

    [Fact]
    public void PresenceTestTreatsNullAndDestroyedAlike()
    {
        GameObject? none = null;
        var go = new GameObject("x");
        EngineObject.DestroyImmediate(go);
        // An extension method accepts a null receiver, so this does not throw.
        Assert.False(none.IsPresent());
        Assert.False(EngineObject.IsPresent(go));
        Assert.False(go.IsPresent());
        EngineObject.Destroy(go); // destroying twice is harmless
        _world.Step();
    }
}
