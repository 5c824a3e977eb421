/*
 * Checks what Instantiate makes of game objects, single components and assets: which references
 * are redirected into the copy, which values are duplicated, and which state starts afresh. Most
 * tests build a template, an object outside any scene whose hooks do not run, fill its Weapon or
 * PositionProbe, and compare the copy with it. Weapon carries the fields for the copying rules,
 * and the probe notes its position during Create to show how far placement had come by then. Each
 * test has its own TestWorld, ended by Dispose.
 */
using System.Numerics;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A mutable serializable class: the copy must receive its own instance, including its own
    /// counts array.
    /// </summary>
    [Serializable]
    public sealed class Stage
    {
        public float damage;
        public int[] counts = Array.Empty<int>();
    }

    /// <summary>
    /// Not marked serializable, so the copy may refer to the same instance; the test compares by
    /// value.
    /// </summary>
    public sealed record Tint(float R, float G);

    // Serializable records keep their data in init-only fields; they are copied by value.
    [Serializable]
    public sealed record Reach(float Min, float Max);

    /// <summary>
    /// Gathers references, collections, nested objects and run-time state in one behaviour. Whether
    /// a field is copied depends on its visibility, its Setting attribute and a leading underscore.
    /// </summary>
    public sealed class Weapon : Behaviour
    {
        public float power = 1f;
        public Transform? muzzle;
        public Weapon? partner;
        public GameObject? outside;
        public int[] levels = Array.Empty<int>();
        public List<Stage> stages = new();
        public Stage single = new();
        public Dictionary<string, Stage> byName = new();
        public Tint tint = new(0, 0);
        public Reach reach = new(0, 0);
        public object? anything;
        public Weapon?[] allies = Array.Empty<Weapon?>();
        [Setting] private float _runtimeButSetting = 3f; // underscore: run-time state, never copied
        [Setting] private int hidden;
        /// <summary>
        /// Public, yet the underscore marks it as run-time state, so a copy keeps the initial 0 and
        /// not the original's 13.
        /// </summary>
        public int _counter;
        /// <summary>
        /// The initial value differs from zero, so the test can tell a copied 8 from a 7 left by
        /// construction.
        /// </summary>
        public int constructed = 7;

        public float RuntimeButSetting { get => _runtimeButSetting; set => _runtimeButSetting = value; }

        public int Hidden { get => hidden; set => hidden = value; }
    }

    [Fact]
    public void ReferencesInsideTheCopyAreRemappedAndOthersShared()
    {
        GameObject outside = new("outside");
        GameObject template = GameObject.CreateTemplate("gun");
        GameObject muzzle = GameObject.CreateTemplate("muzzle");
        muzzle.Transform.SetParent(template.Transform);
        var weapon = template.AddComponent<Weapon>();
        var partner = muzzle.AddComponent<Weapon>();
        weapon.muzzle = muzzle.Transform;
        weapon.partner = partner;
        weapon.outside = outside;
        // Closes a cycle: weapon points to partner and partner back to weapon. Copying must end
        // and give the copy a cycle of its own.
        partner.partner = weapon;
        // An array of references is remapped element by element, and the null in the middle must
        // keep its place.
        weapon.allies = new Weapon?[] { partner, null, weapon };
        weapon.anything = partner;

        GameObject copy = EngineObject.Instantiate(template);
        var copiedWeapon = copy.GetComponent<Weapon>()!;
        Transform copiedMuzzle = copy.Transform.GetChild(0);

        Assert.Same(copiedMuzzle, copiedWeapon.muzzle);
        Assert.Same(copiedMuzzle.GameObject.GetComponent<Weapon>(), copiedWeapon.partner);
        Assert.Same(copiedWeapon, copiedWeapon.partner!.partner);
        // This object lies outside the copied hierarchy and has no counterpart, so the reference
        // is shared.
        Assert.Same(outside, copiedWeapon.outside);
        Assert.Equal(new Weapon?[] { copiedWeapon.partner, null, copiedWeapon }, copiedWeapon.allies);
        Assert.Same(copiedWeapon.partner, copiedWeapon.anything); // a field of an open type: decided by the value
        // Guards against remapping that writes into the template instead of the copy.
        Assert.Same(weapon, weapon.partner!.partner); // the original is untouched
    }

    [Fact]
    public void SettingsAreCopiedByValueAndRunTimeStateKeepsItsInitialValue()
    {
        GameObject template = GameObject.CreateTemplate("t");
        var weapon = template.AddComponent<Weapon>();
        weapon.power = 5f;
        weapon.levels = new[] { 1, 2, 3 };
        weapon.stages.Add(new Stage { damage = 2f, counts = new[] { 4 } });
        weapon.single = weapon.stages[0]; // shared inside the original: shared inside the copy
        weapon.byName["a"] = new Stage { damage = 9f };
        weapon.tint = new Tint(1, 2);
        weapon.reach = new Reach(2, 5);
        // The same Stage a third time, through a field typed object: the copier has to go by the
        // value's type and still find the Stage it already copied.
        weapon.anything = weapon.stages[0];
        weapon.RuntimeButSetting = 99f;
        weapon.Hidden = 42;
        weapon._counter = 13;
        weapon.constructed = 8;
        weapon.Enabled = false;

        // Given a component, Instantiate returns the matching component of the copy and not its
        // game object.
        var copy = EngineObject.Instantiate(weapon);

        Assert.NotSame(weapon, copy);
        Assert.Equal(5f, copy.power);
        Assert.Equal(new[] { 1, 2, 3 }, copy.levels);
        Assert.NotSame(weapon.levels, copy.levels);
        Assert.NotSame(weapon.stages[0], copy.stages[0]);
        Assert.Equal(new[] { 4 }, copy.stages[0].counts);
        Assert.NotSame(weapon.stages[0].counts, copy.stages[0].counts);
        Assert.Same(copy.stages[0], copy.single);
        Assert.Equal(9f, copy.byName["a"].damage);
        Assert.NotSame(weapon.byName, copy.byName);
        Assert.Equal(new Tint(1, 2), copy.tint); // records are immutable: shared
        Assert.NotSame(weapon.reach, copy.reach);
        Assert.Equal(new Reach(2, 5), copy.reach);
        Assert.Same(copy.stages[0], copy.anything);
        // The 99 set on the original is ignored; 3 is what the field initializer gave the new
        // instance.
        Assert.Equal(3f, copy.RuntimeButSetting);
        Assert.Equal(42, copy.Hidden);
        Assert.Equal(0, copy._counter);
        Assert.Equal(8, copy.constructed);
        // The enabled state comes along although it is not a field declared by Weapon.
        Assert.False(copy.Enabled);

        // Writing through the copy proves that the two arrays do not share storage.
        copy.levels[0] = 100;
        Assert.Equal(1, weapon.levels[0]);
    }

    [Fact]
    public void PositionRotationAndParentArePlacedBeforeTheHooksRun()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        GameObject template = GameObject.CreateTemplate("t");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.AddComponent<PositionProbe>();

        GameObject local = EngineObject.Instantiate(template, parent.Transform);
        // The template's local position is kept under the new parent: (10, 0, 0) plus (1, 2, 3)
        // gives (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), local.Transform.Position);
        // Create already saw the final world position, so parent and position were set before that
        // hook ran. Setting them afterwards would have shown it (1, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), local.GetComponent<PositionProbe>()!.SeenAtCreate);

        // A position passed in is a world position and replaces the template's (1, 2, 3) instead
        // of adding to it.
        GameObject placed = EngineObject.Instantiate(template, new Vector3(0, 5, 0), EngineMath.AngleAxis(90, Vector3.UnitY));
        Assert.Equal(new Vector3(0, 5, 0), placed.Transform.Position);
        // Turned 90 degrees about Y, the copy faces along X. The distance is compared to five
        // decimals because the rotation rounds.
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitX, placed.Transform.Forward), 5);
        // The two roots are parent and placed. The first copy hangs under parent, and the template
        // belongs to no scene.
        Assert.Equal(2, SceneManager.GetActiveScene().RootCount);
    }

    private sealed class PositionProbe : Behaviour
    {
        public Vector3 SeenAtCreate;

        protected override void OnCreate() => SeenAtCreate = Transform.Position;
    }

    [Fact]
    public void InstantiatingUnderATemplateMakesATemplate()
    {
        GameObject holder = GameObject.CreateTemplate("holder");
        GameObject piece = GameObject.CreateTemplate("piece");
        piece.AddComponent<PositionProbe>();
        GameObject copy = EngineObject.Instantiate(piece, holder.Transform);
        // The new parent has no scene, so the copy gets none either and its probe does not become
        // active.
        Assert.Null(copy.Scene);
        Assert.False(copy.GetComponent<PositionProbe>()!.IsActiveAndEnabled);
        // Assert.Throws wants exactly this type; a derived exception such as ArgumentNullException
        // would fail the test.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate<GameObject>(null!));
    }

    /// <summary>
    /// An asset has no game object or hierarchy, but its fields follow the same rules: the number
    /// is copied and the array duplicated.
    /// </summary>
    public sealed class Settings : Asset
    {
        public float speed = 1f;
        public int[] table = Array.Empty<int>();
    }

    [Fact]
    public void AssetsAreCopiedWithTheirSettings()
    {
        var original = new Settings { speed = 4f, table = new[] { 1 }, Name = "s" };
        Settings copy = EngineObject.Instantiate(original);
        Assert.Equal(4f, copy.speed);
        Assert.NotSame(original.table, copy.table);
        Assert.Equal("s(Clone)", copy.Name);
    }
}
