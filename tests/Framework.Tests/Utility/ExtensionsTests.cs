/*
 * Pins down the extension helpers for numbers, text, layer masks, vectors, transforms, object
 * searches, types and lists, with stress on edge input such as zero, negative, empty, missing or
 * destroyed values. Pure helpers are called directly, while tests that create engine objects or
 * seed the random generator first open a TestWorld. Culture-dependent text is checked inside a
 * CultureScope. Child builds the small hierarchies that the search tests walk.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.Utility;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Utility;

public class ExtensionsTests
{
    /// <summary>
    /// Seconds are cut, not rounded, so 59.99 stays 00:59. Minutes do not roll over into hours:
    /// 6000 / 60 gives 100:00. Negative and NaN input both read as zero.
    /// </summary>
    [Theory]
    [InlineData(5.9f, "00:05")]
    [InlineData(59.99f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(65f, "01:05")]
    [InlineData(3599.5f, "59:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void FormatTimer_writes_whole_minutes_and_seconds_whatever_the_culture(float seconds, string expected)
    {
        // A culture with conventions far from the expected plain digits and colon shows up any
        // formatting that depends on the current culture.
        using var culture = new CultureScope("ar-SA");
        Assert.Equal(expected, seconds.FormatTimer());
    }

    /// <summary>
    /// The sign of mod is ignored: -4 with -3 leaves -1, and adding 3 gives 2. The extreme rows
    /// guard against overflow. Adding mod to a remainder of int.MaxValue - 1 would not fit in an
    /// int, nor does the magnitude of int.MinValue. For int.MinValue and 7 the remainder is -2, so
    /// the result is 5.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 2)]
    [InlineData(4, -3, 1)]
    [InlineData(-4, -3, 2)]
    [InlineData(7, 3, 1)]
    [InlineData(-3, 3, 0)]
    [InlineData(int.MaxValue - 1, int.MaxValue, int.MaxValue - 1)]
    [InlineData(-1, int.MinValue, int.MaxValue)]
    [InlineData(int.MinValue, 7, 5)]
    public void Integer_modulo_is_never_negative(int num, int mod, int expected)
    {
        Assert.Equal(expected, num.ModuloNonNegative(mod));
    }

    /// <summary>
    /// The operands and results are exactly representable in binary, so plain equality works
    /// without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(4f, -3f, 1f)]
    [InlineData(-4f, -3f, 2f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    public void Float_modulo_is_never_negative(float num, float mod, float expected)
    {
        Assert.Equal(expected, num.ModuloNonNegative(mod));
    }

    [Fact]
    public void Modulo_by_zero_names_the_operand_and_why()
    {
        var error = Assert.Throws<TalvaneCommonException>(() => 5.ModuloNonNegative(0));
        Assert.Equal("mod is out of range with a value of 0\nDetails: Right-hand side operand a modulo operation cannot be 0.", error.Message);
        Assert.IsType<ArgumentOutOfRangeException>(error.InnerException);
        // Float remainder by zero would quietly give NaN, so the float overload has to reject zero
        // explicitly as well.
        Assert.Throws<TalvaneCommonException>(() => 5f.ModuloNonNegative(0f));
    }

    /// <summary>
    /// Delta is a distance, so the direction comes from the target: 10 towards 5 by 2 gives 8. Too
    /// large a delta lands on the target, and a negative one leaves the value where it is instead
    /// of moving it away.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 2f, 7f)]
    [InlineData(5f, 10f, 20f, 10f)]
    [InlineData(5f, 10f, -1f, 5f)]
    [InlineData(10f, 5f, 2f, 8f)]
    [InlineData(-3f, 0f, 1f, -2f)]
    [InlineData(-3f, 0f, 10f, 0f)]
    public void MoveTowards_steps_without_overshooting(float value, float target, float delta, float expected)
    {
        Assert.Equal(expected, value.MoveTowards(target, delta));
    }

    [Fact]
    public void MoveTowardsZero_snaps_float_noise_to_exact_zero()
    {
        // 1e-39 is a subnormal float, and it becomes zero even though the delta allows no
        // movement.
        Assert.Equal(0f, 1e-39f.MoveTowardsZero(0f));
        Assert.Equal(0f, (-0.3f).MoveTowardsZero(0.3f));
        Assert.Equal(0.5f, 0.5f.MoveTowardsZero(-1f));
    }

    /// <summary>
    /// Input outside the source range extrapolates: 2 on 0..1 mapped to 10..20 gives 10 + 2 * 10 =
    /// 30. The last line holds NormalizeRange to the same result as ConvertRangeTo01, here (15 - 5)
    /// / 5 = 2.
    /// </summary>
    [Fact]
    public void Range_conversions_are_not_clamped()
    {
        Assert.Equal(30f, 2f.ConvertRange(0f, 1f, 10f, 20f));
        Assert.Equal(-5f, (-0.5f).ConvertRangeFrom01(0f, 10f));
        Assert.Equal(1.5f, 15f.ConvertRangeTo01(0f, 10f));
        Assert.Equal(15f.ConvertRangeTo01(5f, 10f), 15f.NormalizeRange(5f, 10f));
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(3f, "+3")]
    [InlineData(-3f, "-3")]
    [InlineData(1.5f, "+1.5")]
    public void ToNumberWithSign_signs_only_positive_numbers(float value, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, value.ToNumberWithSign());
        Assert.Equal(expected, ((double)value).ToNumberWithSign());
    }

    [Fact]
    public void ToNumberWithSign_of_integers_and_in_the_players_culture()
    {
        Assert.Equal("+7", 7.ToNumberWithSign());
        Assert.Equal("0", 0.ToNumberWithSign());
        // Modern .NET prints negative zero as "-0", so the helper must treat it as plain zero to
        // avoid a stray sign.
        Assert.Equal("0", (-0f).ToNumberWithSign());
        Assert.Equal("0", (-0d).ToNumberWithSign());
        // The scope opens only here because the integer and zero checks above contain no decimal
        // separator; 1.5 needs the German comma.
        using var culture = new CultureScope("de-DE");
        Assert.Equal("+1,5", 1.5f.ToNumberWithSign());
    }

    /// <summary>
    /// A phrase that is not found returns the whole text, while an empty phrase matches at index 0
    /// and so leaves nothing before it. The last row shows that matching is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("a.b.c", ".", "a")]
    [InlineData("abc", "x", "abc")]
    [InlineData("abc", "", "")]
    [InlineData("aBc", "b", "aBc")]
    public void Before_cuts_at_the_first_exact_occurrence(string text, string phrase, string expected)
    {
        Assert.Equal(expected, text.Before(phrase));
    }

    /// <summary>
    /// C# uses only the low five bits of an int shift count, so layer 33 tests bit 1. Layer 31 is
    /// the sign bit: the masked value is negative there, so a check for "greater than zero" would
    /// miss it.
    /// </summary>
    [Theory]
    [InlineData(0b1010, 1, true)]
    [InlineData(0b1010, 0, false)]
    [InlineData(0b1010, 33, true)]
    [InlineData(unchecked((int)0x80000000), 31, true)]
    public void ContainsLayerRaw_tests_one_layer_bit(int mask, int layer, bool expected)
    {
        Assert.Equal(expected, mask.ContainsLayerRaw(layer));
    }

    /// <summary>
    /// Sharing some bits is not enough: 0b1010 and 0b0110 have only 0b0010 in common, so the result
    /// is false. A zero request needs no bits and is met by any mask, even an empty one.
    /// </summary>
    [Theory]
    [InlineData(0b1010, 0b1000, true)]
    [InlineData(0b1010, 0b1010, true)]
    [InlineData(0b1010, 0b0110, false)]
    [InlineData(0, 0, true)]
    [InlineData(-1, 0, true)]
    public void ContainsLayerShifted_needs_every_bit(int mask, int shifted, bool expected)
    {
        Assert.Equal(expected, mask.ContainsLayerShifted(shifted));
    }

    /// <summary>
    /// The later expectations still start from 1, 2, 3, which shows that the With helpers return a
    /// changed copy and leave v alone. Clamp applies its two bounds to each component separately,
    /// and WithAlpha replaces W.
    /// </summary>
    [Fact]
    public void Vector_and_colour_helpers_replace_or_keep_components()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.WithX(9));
        Assert.Equal(new Vector3(1, 9, 3), v.WithY(9));
        Assert.Equal(new Vector3(1, 2, 9), v.WithZ(9));
        Assert.Equal(new Vector3(0, 2, 0), v.OnlyY());
        Assert.Equal(new Vector2(-1, 0.5f), new Vector2(-3, 0.5f).ClampNeg1Pos1());
        Assert.Equal(new Vector2(2, 4), new Vector2(1, 5).Clamp(2, 4));
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.5f), new Vector4(0.1f, 0.2f, 0.3f, 1f).WithAlpha(0.5f));
    }

    [Fact]
    public void SetColorAlpha_keeps_the_colour()
    {
        using var world = new TestWorld();
        var obj = new GameObject("Icon");
        obj.AddComponent<RectTransform>();
        Image image = obj.AddComponent<Image>();
        image.Color = new Vector4(0.2f, 0.4f, 0.6f, 1f);
        image.SetColorAlpha(0.25f);
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
    }

    /// <summary>
    /// The steps build on each other: every call starts from the position the previous one left, so
    /// their order matters. The parent sits at x = 10 to make local and world results differ.
    /// </summary>
    [Fact]
    public void Transform_lerps_clamp_t_apply_and_return_the_new_value()
    {
        using var world = new TestWorld();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);

        Assert.Equal(new Vector3(2, 0, 0), child.Transform.LerpLocalPosition(new Vector3(4, 0, 0), 0.5f));
        // Local 2 plus the parent's 10 gives 12, so the lerp was written to the transform and not
        // just returned.
        Assert.Equal(new Vector3(12, 0, 0), child.Transform.Position);
        // A t of 7 is clamped to 1 and reaches the target. On the next line -1 is clamped to 0, so
        // the child stays at 20.
        Assert.Equal(new Vector3(20, 0, 0), child.Transform.LerpPosition(new Vector3(20, 0, 0), 7f));
        Assert.Equal(new Vector3(20, 0, 0), child.Transform.LerpPosition(new Vector3(0, 0, 0), -1f));
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LerpLocalScale(new Vector3(3, 3, 3), 0.5f));

        Quaternion quarter = EngineMath.AngleAxis(90f, Vector3.UnitY);
        Quaternion half = child.Transform.SlerpLocalRotation(quarter, 0.5f);
        Assert.Equal(45f, EngineMath.Angle(Quaternion.Identity, half), 3);

        child.Transform.LocalPosition = new Vector3(1, -2, 3);
        child.Transform.MoveLocalYTowardsZero(5f);
        // World z and local z agree here because the parent has z = 0 and no rotation or scale.
        child.Transform.SetWorldPosZ(7f);
        Assert.Equal(new Vector3(1, 0, 7), child.Transform.LocalPosition);
        child.Transform.ResetWorldPosRot();
        Assert.Equal(Vector3.Zero, child.Transform.Position);
        // World zero under a parent at x = 10 means local -10; the local reset that follows puts
        // the child back on the parent.
        Assert.Equal(new Vector3(-10, 0, 0), child.Transform.LocalPosition);
        child.Transform.ResetLocalPosRot();
        Assert.Equal(new Vector3(10, 0, 0), child.Transform.Position);
    }

    /// <summary>
    /// Root carries the searched tag itself yet is missing from the result, so the tag search
    /// covers descendants only. A1 comes before B because a child's subtree is finished before its
    /// next sibling.
    /// </summary>
    [Fact]
    public void Hierarchy_searches_list_descendants_in_pre_order()
    {
        using var world = new TestWorld();
        var root = new GameObject("Root") { Tag = "Enemy" };
        GameObject a = Child(root, "A", "Enemy", 3);
        GameObject a1 = Child(a, "A1", "Enemy", 3);
        Child(a, "A2", "Untagged", 0);
        GameObject b = Child(root, "B", "Enemy", 3);

        Assert.Equal(new[] { a.Transform, a1.Transform, b.Transform }, root.Transform.GetChildsWithTag("Enemy"));
        Assert.Equal(new[] { a.Transform, a1.Transform, b.Transform }, root.Transform.GetChildsWithLayer(3));
    }

    [Fact]
    public void Component_searches_keep_only_matching_active_objects()
    {
        using var world = new TestWorld();
        var root = new GameObject("Root");
        GameObject a = Child(root, "A", "Loot", 0);
        GameObject b = Child(root, "B", "Loot", 0);
        GameObject c = Child(root, "C", "Untagged", 5);
        GameObject hidden = Child(root, "Hidden", "Loot", 0);
        // Hidden has the matching tag, so being inactive is the only thing that can keep it out of
        // the result.
        hidden.SetActive(false);

        List<Transform> loot = root.Transform.GetComponentsInChildrenWithTag<Transform>("Loot");
        // Root is swapped out by the last candidate (B), so the hierarchy order is not kept.
        Assert.Equal(new[] { b.Transform, a.Transform }, loot);
        Assert.Equal(new[] { c.Transform }, root.Transform.GetComponentsInChildrenWithLayer<Transform>(5));
    }

    /// <summary>
    /// After destruction the C# references are still non-null, so an ordinary null check or ?.
    /// would carry on with a dead object. The helpers must ask whether the object is present, and a
    /// real null takes the same route.
    /// </summary>
    [Fact]
    public void Presence_safe_access_treats_destroyed_objects_as_absent()
    {
        using var world = new TestWorld();
        var obj = new GameObject("Box");
        Transform transform = obj.Transform;
        Assert.Equal("Box", obj.Maybe(o => o.Name, "none"));
        Assert.Same(obj, transform.MaybeSceneObject());
        Assert.Same(transform, obj.MaybeGetComponent<Transform>());
        Assert.Same(transform, transform.MaybeGetComponent(typeof(Transform)));

        EngineObject.DestroyImmediate(obj);
        Assert.Equal("none", obj.Maybe(o => o.Name, "none"));
        Assert.Null(transform.MaybeSceneObject());
        Assert.Null(obj.MaybeTransform());
        Assert.Null(obj.MaybeGetComponent<Transform>());
        Assert.Null(((GameObject?)null).MaybeGetComponent(typeof(Transform)));
    }

    private class Base<T>;

    private class Middle : Base<int>;

    private sealed class Leaf : Middle;

    /// <summary>
    /// The search climbs from Leaf through Middle to Base&lt;int&gt; and returns the closed type.
    /// Failure sets the out value to null.
    /// </summary>
    [Fact]
    public void Closed_generic_ancestor_is_found_up_the_base_chain()
    {
        Assert.True(typeof(Leaf).TryGetClosedGenericAncestorType(typeof(Base<>), out Type? found));
        Assert.Equal(typeof(Base<int>), found);
        Assert.False(typeof(Leaf).TryGetClosedGenericAncestorType(typeof(List<>), out found));
        Assert.Null(found);
        // List<int> implements IList<int>, but interfaces are not part of the base class chain, so
        // this is false.
        Assert.False(typeof(List<int>).TryGetClosedGenericAncestorType(typeof(IList<>), out _));
        // The argument must be an open definition; a closed type such as Base<int> is rejected,
        // not compared.
        Assert.Throws<ArgumentException>(() => typeof(Leaf).TryGetClosedGenericAncestorType(typeof(Base<int>), out _));
    }

    /// <summary>
    /// One is added before wrapping, so -5 becomes -4, and -4 modulo 3 is 2. An index of -1
    /// therefore leads to the first element.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(-5, 2)]
    [InlineData(0, 1)]
    [InlineData(-1, 0)]
    public void Next_index_wraps_around_the_list(int current, int expected)
    {
        var list = new List<string> { "a", "b", "c" };
        Assert.Equal(expected, list.GetNextIndexCircular(current));
        Assert.Equal(list[expected], list.GetNextItemCircular(current));
    }

    /// <summary>
    /// A failed lookup gives -1, and the element after -1 is index 0, so a missing item needs no
    /// special case.
    /// </summary>
    [Fact]
    public void Next_item_after_a_missing_item_is_the_first()
    {
        var list = new List<string> { "a", "b", "c" };
        // The wrapper is an IList<string> but not a List<string>, so the rule is also checked
        // through the plain interface.
        IList<string> plain = new System.Collections.ObjectModel.Collection<string>(list);
        Assert.Equal("b", list.GetNextItemCircular("a"));
        Assert.Equal("a", list.GetNextItemCircular("c"));
        Assert.Equal("a", list.GetNextItemCircular("zzz"));
        Assert.Equal("a", plain.GetNextItemCircular("zzz"));
        Assert.Equal(2, list.GetNextIndexCircular("B", StringComparer.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The list count serves as the modulus, so an empty list ends in the modulo-by-zero error,
    /// which names mod and not the list.
    /// </summary>
    [Fact]
    public void Circular_helpers_on_an_empty_list_raise_the_modulo_error()
    {
        var error = Assert.Throws<TalvaneCommonException>(() => new List<int>().GetNextIndexCircular(0));
        Assert.StartsWith("mod is out of range", error.Message);
        Assert.Throws<TalvaneCommonException>(() => Array.Empty<int>().WrapIndex(3));
    }

    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(3, -1, false)]
    [InlineData(0, 0, false)]
    public void ContainsIndex_checks_the_bounds(int count, int index, bool expected)
    {
        Assert.Equal(expected, new int[count].ContainsIndex(index));
    }

    [Fact]
    public void Sequence_helpers()
    {
        var list = Enumerable.Range(0, 10).ToList();
        list.TrimEnd(5);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, list);
        // The argument is the length to keep, not the number to remove: a list of 5 trimmed to 8
        // is left as it is. The earlier call with 5 on ten items could not tell the two apart.
        list.TrimEnd(8);
        Assert.Equal(5, list.Count);
        Assert.Equal(4, list.PopLast());
        Assert.Equal(4, list.Count);
        Assert.Throws<ArgumentException>(() => new List<int>().PopLast());

        Assert.Equal(new[] { "x", "x", "x" }, "x".Repeat(3));
        Assert.Equal(new[] { "a", "c" }, new[] { "a", null, "c" }.WhereNotNull());
        Assert.Equal(1, new[] { "a", "B" }.IndexOf("b", StringComparer.OrdinalIgnoreCase));
        Assert.Equal(-1, new[] { "a", "B" }.IndexOf("b"));
        Assert.Equal(1, new[] { "a", "B" }.IndexOf("B"));
        // Order is ignored but duplicates count. The second pair has equal lengths and the same
        // distinct values, and still differs because 1 and 2 occur a different number of times.
        Assert.True(new[] { 3, 1, 2, 1 }.HasSameElementsWith(new[] { 1, 1, 2, 3 }));
        Assert.False(new[] { 3, 1, 2, 1 }.HasSameElementsWith(new[] { 1, 2, 2, 3 }));
        // LINQ has an Order extension too, so naming the class makes sure this one is tested.
        Assert.Equal(new[] { 1, 2, 3 }, Extensions.Order(new[] { 3, 1, 2 }));

        var (key, value) = new KeyValuePair<string, int>("k", 4);
        Assert.Equal(("k", 4), (key, value));
    }

    /// <summary>
    /// Reseeding with the same value must replay the same indexes, which holds only if the helpers
    /// draw from Rand and not from a generator of their own.
    /// </summary>
    [Fact]
    public void Random_picks_come_from_the_shared_generator()
    {
        using var world = new TestWorld();
        var list = new[] { 10, 20, 30 };
        Rand.Seed(7);
        int[] first = { list.GetRandomIndex(), list.GetRandomIndex(), list.GetRandomIndex() };
        Rand.Seed(7);
        int[] second = { list.GetRandomIndex(), list.GetRandomIndex(), list.GetRandomIndex() };
        Assert.Equal(first, second);
        Assert.All(first, i => Assert.InRange(i, 0, 2));
        // For an empty list 0 is returned although it is not a valid index, so callers must check
        // for emptiness first. GetRandomItem throws instead.
        Assert.Equal(0, Array.Empty<int>().GetRandomIndex());
        Assert.Throws<ArgumentException>(() => Array.Empty<int>().GetRandomItem());
        Assert.Contains(list.GetRandomItem(), list);
    }

    /// <summary>
    /// Children are attached in call order, and the pre-order test depends on that sibling order.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, string tag, int layer)
    {
        var child = new GameObject(name) { Tag = tag, Layer = layer };
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
