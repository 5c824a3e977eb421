/*
 * Checks how a behaviour's fields are copied to another instance, by the reflecting copier and by
 * the compiled one. The theory asks FieldCopiers for one of the two delegates and runs the same
 * filled Gear through it, with a CopyContext that tells which source objects have counterparts.
 * The last test goes through Instantiate instead and watches the switch from one copier to the
 * other. That switch is tracked by type, so it uses LateGear, which no other test here copies.
 */
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

/// <summary>A type's first copies are made by reflection and the later ones by its emitted copier: both must copy by
/// the same rules.</summary>
public sealed class FieldCopierTests
{
    /// <summary>
    /// Marked serializable, so a copy gets its own Stage with its own counts array.
    /// </summary>
    [Serializable]
    public sealed class Stage
    {
        public float damage;
        public int[] counts = Array.Empty<int>();
    }

    /// <summary>
    /// Serializable as well: the copy is a new, equal instance, even though a record's data sits in
    /// init-only fields.
    /// </summary>
    [Serializable]
    public sealed record Reach(float Min, float Max);

    /// <summary>
    /// Lacks the attribute, so source and copy end up with the same instance.
    /// </summary>
    public sealed record Tint(float R, float G);

    public interface IMark
    {
    }

    public sealed class Mark : IMark
    {
    }

    /// <summary>
    /// Holds a field for each copying rule. Public fields and private ones marked Setting are
    /// copied, but a leading underscore excludes a field even when it is public.
    /// </summary>
    public sealed class Gear : Behaviour
    {
        public float power;
        public string label = "";
        public Transform? inside;
        public Transform? outside;
        public Gear?[] partners = Array.Empty<Gear?>();
        public List<Stage> stages = new();
        public Dictionary<string, int> byName = new();
        public Stage single = new();
        public Reach reach = new(0, 0);
        public Tint tint = new(0, 0);
        public object? anything;
        public IMark? mark;
        [Setting] private int hidden;
        public int _runtime;

        public int Hidden { get => hidden; set => hidden = value; }
    }

    public static TheoryData<string> Copiers => new() { "reflected", "emitted" };

    [Theory]
    [MemberData(nameof(Copiers))]
    public void BothCopiersCopyEveryKindOfSettingByTheSameRules(string copierName)
    {
        using var world = new TestWorld();
        // Compile returns the emitted copier directly, so this test need not wait for a background
        // worker.
        Action<object, object, CopyContext> copier = copierName == "emitted" ? FieldCopiers.Compile(typeof(Gear)) : FieldCopiers.Reflected(typeof(Gear));
        var inside = new GameObject("inside").Transform;
        var insideCopy = new GameObject("inside copy").Transform;
        var outside = new GameObject("outside").Transform;
        var source = new GameObject("gear").AddComponent<Gear>();
        var target = new GameObject("gear copy").AddComponent<Gear>();
        var mark = new Mark();
        source.power = 4f;
        source.label = "cog";
        source.inside = inside;
        source.outside = outside;
        // Source is mapped to target below, so the self-reference must come out as target, while
        // the null slot stays null.
        source.partners = new Gear?[] { source, null };
        source.stages.Add(new Stage { damage = 2f, counts = new[] { 3 } });
        // One Stage is now reachable through the list, this field and the object-typed field. The
        // copy must also hold a single Stage in all three places, not three equal ones.
        source.single = source.stages[0];
        source.byName["a"] = 1;
        source.reach = new Reach(1, 2);
        source.tint = new Tint(3, 4);
        source.anything = source.stages[0];
        source.mark = mark;
        source.Hidden = 9;
        source._runtime = 5;
        var context = new CopyContext();
        // The mappings must exist before the copier runs. A mapped object is replaced by its
        // counterpart, and one without a mapping, such as outside, is kept as the same reference.
        context.Map(inside, insideCopy);
        context.Map(source, target);

        copier(source, target, context);

        // The final 0 is the target's own initial value: the source's 5 in _runtime was not
        // carried over.
        Assert.Equal((4f, "cog", 9, 0), (target.power, target.label, target.Hidden, target._runtime));
        Assert.Same(insideCopy, target.inside);
        Assert.Same(outside, target.outside);
        Assert.Equal(new Gear?[] { target, null }, target.partners);
        Assert.NotSame(source.stages, target.stages);
        Assert.NotSame(source.stages[0], target.stages[0]);
        Assert.Equal(new[] { 3 }, target.stages[0].counts);
        Assert.NotSame(source.stages[0].counts, target.stages[0].counts);
        Assert.Same(target.stages[0], target.single);
        Assert.Same(target.stages[0], target.anything);
        Assert.Equal(1, target.byName["a"]);
        Assert.NotSame(source.byName, target.byName);
        Assert.NotSame(source.reach, target.reach);
        Assert.Equal(new Reach(1, 2), target.reach);
        Assert.Same(source.tint, target.tint); // not serializable: shared
        Assert.Same(mark, target.mark); // an open type holding a plain object: shared
    }

    /// <summary>A type's first copy goes by reflection and its emitted copier takes over once a worker has made it.</summary>
    [Fact]
    public void TheEmittedCopierTakesOverAfterTheFirstCopies()
    {
        using var world = new TestWorld();
        GameObject template = GameObject.CreateTemplate("late gear");
        template.AddComponent<LateGear>().power = 2f;

        // Holds as long as nothing in the process has copied a LateGear before this point.
        Assert.False(FieldCopiers.IsEmitted(typeof(LateGear)));
        Assert.Equal(2f, EngineObject.Instantiate(template).GetComponent<LateGear>()!.power);
        // Waits up to 10 seconds; on a timeout SpinUntil returns false and the assertion fails.
        Assert.True(SpinWait.SpinUntil(() => FieldCopiers.IsEmitted(typeof(LateGear)), 10_000));
        Assert.Equal(2f, EngineObject.Instantiate(template).GetComponent<LateGear>()!.power);
    }

    public sealed class LateGear : Behaviour
    {
        public float power;
    }
}
