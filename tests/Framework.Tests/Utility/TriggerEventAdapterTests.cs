/*
 * Checks that TriggerEventAdapter passes trigger contacts to its listeners together with the
 * collider that touched the volume, and that events set to null are passed over. Each test builds
 * its own world with a box and a trigger sphere, then steps frames so that contacts arise.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Utility;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Utility;

public sealed class TriggerEventAdapterTests
{
    [Fact]
    public void ForwardsEnterStayAndExitWithTheOtherCollider()
    {
        using var world = new TestWorld();
        new GameObject("box").AddComponent<BoxCollider>();
        var volume = new GameObject("volume");
        volume.Transform.Position = new Vector3(5f, 0f, 0f);
        volume.AddComponent<SphereCollider>().IsTrigger = true;
        var adapter = volume.AddComponent<TriggerEventAdapter>();
        var seen = new List<string>();
        adapter.onTriggerEnter!.AddListener(c => seen.Add("enter " + c.Name));
        adapter.onTriggerStay!.AddListener(c => seen.Add("stay " + c.Name));
        adapter.onTriggerExit!.AddListener(c => seen.Add("exit " + c.Name));

        world.StepFrames(2, 0.02f);
        Assert.Empty(seen);
        // From here the sphere overlaps the box. The first frame raises enter and then stay, the
        // second only stay, which makes three entries for two frames.
        volume.Transform.Position = Vector3.Zero;
        world.StepFrames(2, 0.02f);
        Assert.Equal(new[] { "enter box", "stay box", "stay box" }, seen);
        seen.Clear();
        volume.Transform.Position = new Vector3(5f, 0f, 0f);
        world.Step(0.02f);
        Assert.Equal(new[] { "exit box" }, seen);
    }

    [Fact]
    public void UnsetEventsAreSkipped()
    {
        using var world = new TestWorld();
        new GameObject("box").AddComponent<BoxCollider>();
        var volume = new GameObject("volume");
        volume.AddComponent<SphereCollider>().IsTrigger = true;
        var adapter = volume.AddComponent<TriggerEventAdapter>();
        // Box and sphere stand at the same place, so a contact does arise and the null events are
        // really reached.
        adapter.onTriggerEnter = null;
        adapter.onTriggerStay = null;
        world.StepFrames(2, 0.02f); // nothing to raise, nothing thrown
    }
}
