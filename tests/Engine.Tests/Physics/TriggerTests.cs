/*
 * Checks when triggers report enter, stay and exit, and that overlaps are judged by the exact
 * shape. Tests place a trigger and other colliders in a TestWorld, attach a PhysicsEventLog to one
 * or both objects, step the world and compare the recorded strings, which name the other collider.
 * In the step where an overlap begins the log holds both an enter and a stay; the exit comes in
 * the first step that no longer finds it. Several tests change a collider between steps or inside
 * a callback, to show that the remembered overlaps still end properly.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Physics;

public sealed class TriggerTests
{
    private const float Step = 0.02f;

    /// <summary>A trigger sphere of radius 1 that moves 0.5 along X per step from x = -3, over a unit box at the origin:
    /// it touches the box from step 3 (x = -1.5, touching counts) to step 9 (x = 1.5).</summary>
    private static (SphereCollider Trigger, PhysicsEventLog TriggerLog, BoxCollider Box, PhysicsEventLog BoxLog) Sweep()
    {
        SphereCollider trigger = PhysicsFixture.Sphere(new Vector3(-3f, 0f, 0f), 1f, trigger: true, name: "trigger");
        BoxCollider box = PhysicsFixture.Box(Vector3.Zero, 1f, name: "box");
        // Both objects get a log, because each side of an overlap is told about the other.
        return (trigger, trigger.GameObject.AddComponent<PhysicsEventLog>(), box, box.GameObject.AddComponent<PhysicsEventLog>());
    }

    private static void Advance(TestWorld world, Collider trigger)
    {
        // Moved before the step, so the events of that step belong to the new position.
        trigger.Transform.Position += new Vector3(0.5f, 0f, 0f);
        world.Step(Step);
    }

    [Fact]
    public void PassingTriggerReportsEnterStayEachStepAndExitToBothObjects()
    {
        using var world = new TestWorld();
        var (trigger, triggerLog, _, boxLog) = Sweep();
        // A step at x = -3, before the counted ones, where nothing touches yet.
        world.Step(Step);
        var perStep = new List<string>();
        for (int i = 0; i < 14; i++)
        {
            // Remembers the length of the log, so that Skip picks out the events of this one step.
            int before = triggerLog.Events.Count;
            Advance(world, trigger);
            perStep.Add(string.Join(",", triggerLog.Events.Skip(before)));
        }

        // Entry k belongs to x = -3 + 0.5 * (k + 1). The third, at -1.5, enters; the ninth, at
        // 1.5, is the last stay; the tenth, at 2, exits. The empty entries after it show that
        // nothing is reported late.
        Assert.Equal(new[]
        {
            "", "", "enter box,stay box", "stay box", "stay box", "stay box", "stay box", "stay box", "stay box",
            "exit box", "", "", "", "",
        }, perStep);
        // The box must see the same events in the same order, with the trigger named in place of
        // the box.
        Assert.Equal(triggerLog.Events.Select(e => e.Replace("box", "trigger")), boxLog.Events);
    }

    /// <summary>
    /// Ways for a collider to leave the world. Each is an action run on the box after it has been
    /// inside for two steps.
    /// </summary>
    public static TheoryData<string, Action<BoxCollider>> Removals => new()
    {
        { "collider disabled", box => box.Enabled = false },
        { "object deactivated", box => box.GameObject.SetActive(false) },
        { "object destroyed at the end of the frame", box => EngineObject.Destroy(box.GameObject) },
        { "collider destroyed now", box => EngineObject.DestroyImmediate(box) },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void ColliderLeavingTheWorldWhileInsideReportsExitOnce(string how, Action<BoxCollider> remove)
    {
        using var world = new TestWorld();
        SphereCollider trigger = PhysicsFixture.Sphere(Vector3.Zero, 1f, trigger: true, name: "trigger");
        PhysicsEventLog log = trigger.GameObject.AddComponent<PhysicsEventLog>();
        BoxCollider box = PhysicsFixture.Box(Vector3.Zero, 0.5f, name: "box");
        world.StepFrames(2, Step);

        remove(box);
        // Three steps leave room after the exit, so a second exit or a late stay would show up in
        // the log.
        world.StepFrames(3, Step);

        // A deferred destroy leaves the box inside for the rest of the frame: one more stay, then the exit.
        int stays = how.Contains("end of the frame", StringComparison.Ordinal) ? 3 : 2;
        var expected = new[] { "enter box" }.Concat(Enumerable.Repeat("stay box", stays)).Append("exit box");
        Assert.True(expected.SequenceEqual(log.Events), how + ": " + string.Join(",", log.Events));
    }

    /// <summary>A trigger taken out of the world (disabled, destroyed, or rebuilt after a rescale) leaves its overlap
    /// state to the next trigger built: nothing of what the first one held may leak into the second one's events.</summary>
    [Fact]
    public void TriggerBuiltAfterAnotherLeftReportsOnlyItsOwnOverlaps()
    {
        using var world = new TestWorld();
        SphereCollider first = PhysicsFixture.Sphere(Vector3.Zero, 1f, trigger: true, name: "first");
        PhysicsEventLog firstLog = first.GameObject.AddComponent<PhysicsEventLog>();
        PhysicsFixture.Box(Vector3.Zero, 0.5f, name: "near");
        world.StepFrames(2, Step);

        first.Enabled = false;
        // Built after the first was disabled but before the next step. The two pairs are 20 apart,
        // so a name from one pair in the other's log can only come from carried-over overlaps.
        SphereCollider second = PhysicsFixture.Sphere(new Vector3(20f, 0f, 0f), 1f, trigger: true, name: "second");
        PhysicsEventLog secondLog = second.GameObject.AddComponent<PhysicsEventLog>();
        PhysicsFixture.Box(new Vector3(20f, 0f, 0f), 0.5f, name: "far");
        world.StepFrames(2, Step);

        Assert.Equal(new[] { "enter far", "stay far", "stay far" }, secondLog.Events);
        Assert.Equal(new[] { "enter near", "stay near", "stay near", "exit near" }, firstLog.Events);
    }

    [Fact]
    public void DisabledTriggerReportsExitToWhatWasInsideAndReentersWhenEnabled()
    {
        using var world = new TestWorld();
        SphereCollider trigger = PhysicsFixture.Sphere(Vector3.Zero, 1f, trigger: true, name: "trigger");
        BoxCollider box = PhysicsFixture.Box(Vector3.Zero, 0.5f, name: "box");
        PhysicsEventLog boxLog = box.GameObject.AddComponent<PhysicsEventLog>();
        world.Step(Step);

        trigger.Enabled = false;
        world.StepFrames(2, Step);
        trigger.Enabled = true;
        world.Step(Step);

        // Read from the box's log: the object inside must get its exit although it was the trigger
        // that left. The second step without the trigger adds nothing, and coming back starts with
        // a fresh enter.
        Assert.Equal(new[] { "enter trigger", "stay trigger", "exit trigger", "enter trigger", "stay trigger" }, boxLog.Events);
    }

    [Fact]
    public void ColliderDisabledInsideAStayCallbackGetsItsExitInTheNextStep()
    {
        using var world = new TestWorld();
        SphereCollider trigger = PhysicsFixture.Sphere(Vector3.Zero, 2f, trigger: true, name: "trigger");
        PhysicsEventLog log = trigger.GameObject.AddComponent<PhysicsEventLog>();
        // Disables a collider while the step is still handing out events, so the other box's stay
        // must not be lost or the walk over the overlaps upset.
        log.OnStay = other => other.Enabled = false;
        PhysicsFixture.Box(new Vector3(-0.5f, 0f, 0f), 0.2f, name: "a");
        PhysicsFixture.Box(new Vector3(0.5f, 0f, 0f), 0.2f, name: "b");

        world.StepFrames(3, Step);

        // One stay for each box in the first step, then one exit each. Only counts are compared,
        // so the order of a and b is left open.
        Assert.Equal(2, log.Events.Count(e => e.StartsWith("stay", StringComparison.Ordinal)));
        Assert.Equal(1, log.Events.Count(e => e == "exit a"));
        Assert.Equal(1, log.Events.Count(e => e == "exit b"));
    }

    /// <summary>
    /// Colliders need an open world, so each row holds a function that the test calls once its
    /// world exists. The trigger has radius 1 at the origin. The outer turned box's bounds begin at
    /// 1.55 - 0.707 = 0.843 on x and y, but its nearest face is about 1.69 from the centre.
    /// Capsules of radius 0.5 touch up to 1.5, spheres of radius 1 up to 2.
    /// </summary>
    public static TheoryData<string, Func<Collider>, bool> ExactShapes => new()
    {
        // The box is turned 45 degrees: its bounds reach the trigger but its faces do not.
        { "turned box outside", () => TurnedBox(new Vector3(1.55f, 1.55f, 0f)), false },
        { "turned box inside", () => TurnedBox(new Vector3(1.2f, 0f, 0f)), true },
        { "capsule beside", () => PhysicsFixture.Capsule(new Vector3(1.4f, 0f, 0f), 0.5f, 4f), true },
        { "capsule just apart", () => PhysicsFixture.Capsule(new Vector3(1.6f, 0f, 0f), 0.5f, 4f), false },
        { "capsule end past a corner", () => PhysicsFixture.Capsule(new Vector3(1.3f, 2.3f, 0f), 0.3f, 1f), false },
        { "sphere at distance", () => PhysicsFixture.Sphere(new Vector3(0f, 0f, 2.05f), 1f), false },
        { "sphere touching", () => PhysicsFixture.Sphere(new Vector3(0f, 0f, 1.95f), 1f), true },
    };

    [Theory]
    [MemberData(nameof(ExactShapes))]
    public void TriggerOverlapIsExactForTheShape(string name, Func<Collider> create, bool expected)
    {
        using var world = new TestWorld();
        SphereCollider trigger = PhysicsFixture.Sphere(Vector3.Zero, 1f, trigger: true, name: "trigger");
        PhysicsEventLog log = trigger.GameObject.AddComponent<PhysicsEventLog>();
        create();
        world.Step(Step);
        // Reads as expected == (Count > 0), because > binds tighter than ==.
        Assert.True(expected == log.Events.Count > 0, name);
    }

    private static Collider TurnedBox(Vector3 position)
    {
        BoxCollider box = PhysicsFixture.Box(position, 1f, name: "turned");
        // Turned after it was made, so the step that follows must use the changed rotation.
        box.Transform.Rotation = EngineMath.Euler(new Vector3(0f, 0f, 45f));
        return box;
    }

    [Fact]
    public void BoxTriggerFindsStaticAndKinematicPiecesButNotItself()
    {
        using var world = new TestWorld();
        var funnel = new GameObject("funnel");
        BoxCollider box = funnel.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 4f, 2f);
        box.IsTrigger = true;
        funnel.AddComponent<Rigidbody>().IsKinematic = true;
        PhysicsEventLog log = funnel.AddComponent<PhysicsEventLog>();
        // The pieces sit at y = 1.5 and -1.5, inside the trigger's half height of 2. One has no
        // Rigidbody and the other a kinematic one, and both must be found.
        PhysicsFixture.Box(new Vector3(0.5f, 1.5f, 0f), 0.2f, name: "static piece");
        PhysicsFixture.Dynamic(PhysicsFixture.Box(new Vector3(-0.5f, -1.5f, 0f), 0.2f, name: "kinematic piece")).IsKinematic = true;

        world.Step(Step);

        // The list is exact, so an enter that named the funnel itself would fail it. It is sorted
        // because the order of the two pieces is not fixed.
        Assert.Equal(new[] { "enter kinematic piece", "enter static piece" }, log.Events.Where(e => e.StartsWith("enter", StringComparison.Ordinal)).Order());
    }

    [Fact]
    public void DynamicBodiesPassThroughTriggers()
    {
        using var world = new TestWorld();
        SphereCollider trigger = PhysicsFixture.Sphere(Vector3.Zero, 1f, trigger: true, name: "trigger");
        PhysicsEventLog log = trigger.GameObject.AddComponent<PhysicsEventLog>();
        BoxCollider box = PhysicsFixture.Box(new Vector3(0f, 3f, 0f), 0.2f, name: "falling");
        PhysicsFixture.Dynamic(box);

        world.StepSeconds(1.5f, Step);

        // In 1.5 s of free fall the box drops about 11 from y = 3, so ending above -2 would mean
        // that something held it up.
        Assert.True(box.Transform.Position.Y < -2f, "stopped at " + box.Transform.Position);
        Assert.Contains("enter falling", log.Events);
        Assert.Contains("exit falling", log.Events);
        Assert.Equal(0, log.CollisionCount);
    }

    private sealed class ThrowingOnEnter : Behaviour
    {
        /// <summary>
        /// Sits on the trigger's object, so the exception leaves world.Step before the box has been
        /// told of its enter.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void CallbackThatThrowsFailsItsStepButTheNextStepStartsClean()
    {
        using var world = new TestWorld();
        SphereCollider trigger = PhysicsFixture.Sphere(Vector3.Zero, 1f, trigger: true, name: "trigger");
        trigger.GameObject.AddComponent<ThrowingOnEnter>();
        PhysicsEventLog log = PhysicsFixture.Box(Vector3.Zero, 0.5f, name: "box").GameObject.AddComponent<PhysicsEventLog>();

        Assert.Throws<InvalidOperationException>(() => world.Step(Step));
        world.Step(Step);

        // The box's enter is lost with the failed step and not sent again: the pair already counts
        // as inside, so the next step brings a stay alone. A repeated enter would also make the
        // second step throw.
        Assert.Equal(new[] { "stay trigger" }, log.Events);
    }

    /// <summary>A trigger that leaves the world keeps its shape for its return instead of making a new one; one whose
    /// size changed meanwhile must not come back with the old shape. The box is 3 from the trigger's centre: only the
    /// grown sphere reaches it, and a ray from above meets the sphere's top at its radius.</summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(2.6f, false)]
    public void TriggerRejoiningTheWorldReusesItsShapeOnlyWhileItKeepsItsSize(float radiusOnReturn, bool shapeReused)
    {
        using var world = new TestWorld();
        SphereCollider trigger = PhysicsFixture.Sphere(new Vector3(-3f, 0f, 0f), 1f, trigger: true, name: "trigger");
        PhysicsFixture.Box(Vector3.Zero, 1f, name: "box");
        PhysicsEventLog log = trigger.GameObject.AddComponent<PhysicsEventLog>();
        world.Step(Step);
        object first = trigger.Shape!;

        trigger.Enabled = false;
        // A step without the trigger makes sure that it has really left the world before its
        // radius is changed and it is enabled again.
        world.Step(Step);
        trigger.Radius = radiusOnReturn;
        trigger.Enabled = true;
        world.Step(Step);

        // Compares references, not sizes: the same object must come back when the radius is
        // unchanged, and another one when it is not.
        Assert.Equal(shapeReused, ReferenceEquals(first, trigger.Shape));
        // The box's near face is at x = -0.5, which is 2.5 from the trigger's centre, so radius
        // 2.6 reaches it and radius 1 does not.
        Assert.Equal(radiusOnReturn > 2.5f, log.Events.Contains("enter box"));
        Assert.True(Engine.Physics.Raycast(new Vector3(-3f, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Same(trigger, hit.Collider);
        // The ray comes down on the centre line and meets the sphere at y = radius, so a shape
        // kept at the old size would show here.
        Assert.Equal(radiusOnReturn, hit.Point.Y, 0.01f);

        // Back again at its first size: still the right shape, and the box is left.
        trigger.Enabled = false;
        world.Step(Step);
        trigger.Radius = 1f;
        trigger.Enabled = true;
        world.Step(Step);
        Assert.True(Engine.Physics.Raycast(new Vector3(-3f, 5f, 0f), -Vector3.UnitY, out hit, 10f));
        // For the row that grew to 2.6 this is a second change of size, so a shape left from the
        // middle stage would be hit at 2.6 and not at 1.
        Assert.Equal(1f, hit.Point.Y, 0.01f);
    }
}
