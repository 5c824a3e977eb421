/*
 * Follows voxel objects from the builder, through damage and shedding, to their destruction. A
 * template's pieces hang under ParticleParent; a test places a copy in a GameWorld, usually steps
 * once, and then damages it or rips pieces off. Shedding keeps the share of pieces at or below the
 * share of health. A shed piece leaves the object and falls with a Rigidbody until
 * GoKinematicWithDelay freezes it, while DynamicRigidbodyCountKeeper holds a static count that
 * limits how many fall at once. Objects without pieces disappear when the world steps.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Dunmarrow.Talvane.Common.ModuleManagement;
using Xunit;

namespace Dunmarrow.Game.Tests.World;

public sealed class VoxelObjectTests
{
    // 5 × 4 × 5 = 100 pieces.
    private static VoxelObject PlaceHundredPieceObject(float health = 100f, Vector3? position = null)
    {
        GameObject template = HeadlessTownScene.CreateBoxTemplate("Crate", 5, 4, 5, health);
        return HeadlessTownScene.PlaceObject(template, position ?? Vector3.Zero);
    }

    /// <summary>
    /// The pieces kept are the health share rounded down: 12.34 damage leaves 87.66 percent and
    /// thus 87 pieces, and 99.5 leaves half a percent and thus none, although the health is not yet
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 100)]
    [InlineData(25f, 75)]
    [InlineData(50f, 50)]
    [InlineData(0.5f, 99)]
    [InlineData(99.5f, 0)]
    [InlineData(12.34f, 87)]
    public void Damage_sheds_pieces_so_the_share_kept_never_exceeds_the_share_of_health(float damage, int expectedPieces)
    {
        using var game = new GameWorld();
        VoxelObject crate = PlaceHundredPieceObject();
        game.World.Step();
        crate.Damage(damage);
        game.World.Step();
        Assert.Equal(expectedPieces, crate.ParticleParent!.ChildCount);
        Assert.True(crate._ParticleRate <= crate._HealthRate);
    }

    [Fact]
    public void Shed_piece_is_loose_with_the_damaged_tag_and_falls_under_physics()
    {
        using var game = new GameWorld();
        VoxelObject crate = PlaceHundredPieceObject();
        game.World.Step();
        crate.Damage(1f);
        game.World.Step();
        // Pieces still on the crate have box colliders too; the damaged tag is what tells the shed
        // ones apart.
        GameObject[] loose = EngineObject.FindObjectsOfType<BoxCollider>(false).Select(b => b.GameObject).Where(g => g.CompareTag(HeadlessTownScene.DamagedTag)).ToArray();
        GameObject piece = Assert.Single(loose);
        // The crate stands at the scene root, so its pieces go there; under a level they would
        // become children of the level.
        Assert.Null(piece.Transform.Parent);
        Assert.False(piece.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.NotNull(piece.GetComponent<GoKinematicWithDelay>());
        Assert.Equal(1, DynamicRigidbodyCountKeeper.Count);

        float startHeight = piece.Transform.Position.Y;
        game.World.StepSeconds(0.3f);
        Assert.True(piece.Transform.Position.Y < startHeight - 0.05f, "the shed piece should fall");
        // Together with the 0.3 s above, this passes the full fall time. The delay component then
        // removes itself, the body stays but turns kinematic, and its place in the count is given
        // back.
        game.World.StepSeconds(VoxelObject.FallSeconds);
        Assert.True(piece.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Null(piece.GetComponent<GoKinematicWithDelay>());
        Assert.Equal(0, DynamicRigidbodyCountKeeper.Count);
    }

    [Fact]
    public void Pieces_shed_after_a_reservation_take_what_was_made_in_advance_and_fall_and_freeze_as_before()
    {
        using var game = new GameWorld();
        VoxelObject crate = PlaceHundredPieceObject();
        game.World.Step();
        VoxelObject.ReserveForShedding(crate.Transform, 100);
        // The number made ready is read back and not taken to be 100; the test needs only the ten
        // that the damage below uses up.
        int reserved = ComponentReserve.Available<Rigidbody>();
        Assert.Equal(reserved, ComponentReserve.Available<GoKinematicWithDelay>());
        Assert.True(reserved >= 10, reserved + " rigidbodies reserved for 100 pieces");

        crate.Damage(10f);
        game.World.Step();
        GameObject[] loose = EngineObject.FindObjectsOfType<BoxCollider>(false).Select(b => b.GameObject).Where(g => g.CompareTag(HeadlessTownScene.DamagedTag)).ToArray();
        Assert.Equal(10, loose.Length);
        // Each shed piece takes one component of either kind from the reserve, so both stocks fall
        // by ten. Were the pieces given new components, the stocks would not move.
        Assert.Equal(reserved - 10, ComponentReserve.Available<Rigidbody>());
        Assert.Equal(reserved - 10, ComponentReserve.Available<GoKinematicWithDelay>());
        Assert.All(loose, piece => Assert.False(piece.GetComponent<Rigidbody>()!.IsKinematic));
        // Pieces shed from inside the crate may rest on those below them: the loose pieces fall on the whole.
        float startHeight = loose.Average(piece => piece.Transform.Position.Y);

        game.World.StepSeconds(0.3f);
        Assert.True(loose.Average(piece => piece.Transform.Position.Y) < startHeight - 0.05f, "the shed pieces should fall");
        game.World.StepSeconds(VoxelObject.FallSeconds);
        Assert.All(loose, piece => Assert.True(piece.GetComponent<Rigidbody>()!.IsKinematic));
        Assert.All(loose, piece => Assert.Null(piece.GetComponent<GoKinematicWithDelay>()));
        Assert.Equal(0, DynamicRigidbodyCountKeeper.Count);
        // A negative number of pieces is refused with an exception and not treated as zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => VoxelObject.ReserveForShedding(crate.Transform, -1));
    }

    [Fact]
    public void At_the_falling_budget_a_shed_piece_stays_put_in_the_air()
    {
        using var game = new GameWorld();
        VoxelObject crate = PlaceHundredPieceObject(position: new Vector3(0f, 3f, 0f));
        game.World.Step();
        // Filling the static count by hand stands for a full budget without creating that many
        // bodies. It is done just before the damage, since shedding looks at the count.
        DynamicRigidbodyCountKeeper.Count = DynamicRigidbodyCountKeeper.Limit;
        crate.Damage(1f);
        game.World.StepSeconds(0.5f);
        GameObject piece = EngineObject.FindObjectsOfType<BoxCollider>(false).Select(b => b.GameObject).Single(g => g.CompareTag(HeadlessTownScene.DamagedTag));
        // Over the budget a piece still leaves the crate and gets the damaged tag, but no body, so
        // it hangs where it was.
        Assert.Null(piece.GetComponent<Rigidbody>());
        Assert.True(piece.Transform.Position.Y > 3f);
        // A piece that never fell must neither take a place in the count nor give one back.
        Assert.Equal(DynamicRigidbodyCountKeeper.Limit, DynamicRigidbodyCountKeeper.Count);
    }

    [Fact]
    public void Lethal_damage_sets_health_to_zero_sheds_everything_and_announces_destruction_once()
    {
        using var game = new GameWorld();
        VoxelObject crate = PlaceHundredPieceObject();
        var senders = new List<object>();
        // Registered before the damage, and gathering senders in a list, so a second announcement
        // would show up as an extra entry.
        EventBus<VoxelObjectDestroyed>.AddListener((sender, _) => senders.Add(sender));
        game.World.Step();

        // 250 damage against 100 health stops at zero. The pieces are gone straight after the
        // call, with no step in between.
        Assert.True(crate.TryDamage(250f));
        Assert.Equal(0f, crate.Health);
        Assert.Equal(0, crate.ParticleParent!.ChildCount);
        // A dead object refuses more damage with false, and the overload with a position must pass
        // quietly too.
        Assert.False(crate.TryDamage(10f));
        crate.Damage(10f, Vector3.Zero);
        game.World.StepFrames(3);

        Assert.Equal(new object[] { crate }, senders);
        Assert.False(crate.IsPresent());
        // The hit at a point came after death, so it must not have brought a damage number manager
        // into being.
        Assert.Equal(0, DamageNumberManager.HasInstance ? 1 : 0);
    }

    [Fact]
    public void Undamaged_object_refuses_to_shed_and_hides_its_health_bar_until_hurt()
    {
        using var game = new GameWorld();
        GameObject template = HeadlessTownScene.CreateBoxTemplate("Crate", 5, 4, 5, 100f);
        GameObject bar = GameObject.CreateTemplate("HealthBar");
        bar.Transform.SetParent(template.Transform, false);
        var canvas = bar.AddComponent<Canvas>();
        var fill = bar.AddComponent<Dunmarrow.Engine.Image>();
        var component = template.GetComponent<VoxelObject>()!;
        // The bar is wired into the template before it is placed; the checks below go through the
        // placed crate's own fields.
        component.canvas = canvas;
        component.healthFillImage = fill;
        VoxelObject crate = HeadlessTownScene.PlaceObject(template, Vector3.Zero);
        game.World.Step();

        Collider piece = crate.ParticleParent!.GetChild(0).GameObject.GetComponent<Collider>()!;
        // At full health no piece may go, since the share kept is not above the share of health.
        // Once 30 damage has lowered the health, the same piece may be taken.
        Assert.False(crate.TryRip(piece));
        Assert.False(crate.canvas!.GameObject.ActiveSelf);

        crate.Damage(30f);
        Assert.True(crate.canvas.GameObject.ActiveSelf);
        // 70 of 100 health left gives a fill of 0.7.
        Assert.Equal(0.7f, crate.healthFillImage!.FillAmount, 5);
        Assert.True(crate.TryRip(piece));
    }

    [Theory]
    [InlineData(7, 2f)]
    [InlineData(1, 1.5f)]
    [InlineData(0, 1f)]
    [InlineData(-1, 1f)]
    public void Health_is_scaled_by_the_level_factor_clamped_to_the_table(int virtualLevelIndex, float expectedScale)
    {
        using var game = new GameWorld();
        // An index past the end takes the last entry and a negative one the first: with 40 health,
        // index 7 gives 80, index 1 gives 60, and 0 and -1 give 40.
        GameDesignSettings.Instance.HealthScaleByLeveIndex = new[] { 1f, 1.5f, 2f };
        new ModuleRegistry(new LevelServiceLocator()).Bootstrap();
        // Comes after Bootstrap and before the crate is placed: the health is read below without a
        // step, so the level index must already be known by then.
        LevelServiceLocator.Instance.RegisterActiveLoader(new FixedIndexLoader(virtualLevelIndex));
        VoxelObject crate = PlaceHundredPieceObject(health: 40f);
        Assert.Equal(40f * expectedScale, crate.InitialHealth);
        Assert.Equal(crate.InitialHealth, crate.Health);
    }

    /// <summary>
    /// Stands in for a level loader with a fixed index. The loading methods throw, so a test that
    /// sets off a load fails at once.
    /// </summary>
    private sealed class FixedIndexLoader(int virtualIndex) : ILevelLoader
    {
        public LevelLoadMethodAfterCompletion LevelLoadMethodAfterCompletion => default;
        public VirtualLevelIndexPersistence VirtualLevelIndexPersistence => default;
        public bool IsLoading => false;
        public bool IsInRandomLevelMode => false;
        public int VirtualCurrentLevelIndex => virtualIndex;
        public int CurrentLevelIndex => 0;
        public bool HasFirstLevelOfTheSessionLoaded => true;
        public void SmartLoad() => throw new NotSupportedException();
        public void LoadFirstLevel() => throw new NotSupportedException();
        public void ReloadCurrentLevel() => throw new NotSupportedException();
        public void LoadNextLevel() => throw new NotSupportedException();
        public void LoadLevelWithIndex(int levelIndex, bool? isReload = null) => throw new NotSupportedException();
    }

    [Fact]
    public void Shed_pieces_stay_in_the_level_they_fell_in_and_go_with_it()
    {
        using var game = new GameWorld();
        var level = new GameObject("Level");
        // Away from the origin, so a piece that kept its local position instead of its world
        // position when changing parent would visibly jump.
        level.Transform.Position = new Vector3(3f, 0f, -2f);
        VoxelObject crate = PlaceHundredPieceObject(position: new Vector3(3f, 0f, -2f));
        crate.Transform.SetParent(level.Transform, true);
        game.World.Step();
        Transform piece = crate.ParticleParent!.GetChild(0);
        Vector3 before = piece.Position;
        // Rip takes the piece although the crate is unhurt, a case in which TryRip refuses.
        crate.Rip(piece.GameObject.GetComponent<Collider>()!);
        Assert.Same(level.Transform, piece.Parent);
        Assert.Equal(before, piece.Position);

        // Losing the last piece is enough to destroy the object, without any damage done to it.
        crate.RipAllRemainingParticles();
        game.World.Step();
        Assert.False(crate.IsPresent(), "an object with no pieces left is destroyed");
        EngineObject.Destroy(level);
        game.World.Step();
        // Destroying the level must take the shed pieces with it, which works because they became
        // its children.
        Assert.Empty(EngineObject.FindObjectsOfType<BoxCollider>(true));
    }

    [Fact]
    public void Ripping_a_piece_of_another_object_is_refused_with_a_message_naming_both()
    {
        using var game = new GameWorld();
        VoxelObject first = PlaceHundredPieceObject();
        VoxelObject second = PlaceHundredPieceObject(position: new Vector3(5f, 0f, 0f));
        Collider foreign = second.ParticleParent!.GetChild(0).GameObject.GetComponent<Collider>()!;
        // Rip passes over the health rule, but it still insists that the piece belongs to the
        // object it is called on.
        var error = Assert.Throws<ArgumentException>(() => first.Rip(foreign));
        Assert.Contains("is not a piece of voxel object", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Builder_turns_a_model_into_pieces_one_per_voxel_or_per_merged_cell()
    {
        using var game = new GameWorld();
        // A 4 × 4 × 2 slab (MagicaVoxel axes: x, depth y, up z) of colour 3 with one corner voxel of colour 9.
        var voxels = new List<Voxel>();
        for (int x = 0; x < 4; x++)
        {
            for (int y = 0; y < 4; y++)
            {
                for (int z = 0; z < 2; z++)
                {
                    voxels.Add(new Voxel((byte)x, (byte)y, (byte)z, (byte)(x == 0 && y == 0 && z == 0 ? 9 : 3)));
                }
            }
        }
        var model = new VoxModel(4, 4, 2, voxels.ToArray());
        uint[] palette = VoxFile.DefaultPalette();

        // A cell size of 1 gives one piece per voxel, 4 × 4 × 2 = 32, each with a collider as
        // large as the voxel size of 0.2.
        GameObject fine = VoxelObjectBuilder.BuildTemplate(model, palette, "Slab", 0.2f, 1, 30f, "Intact", 8, Mesh.CreateCube(0.2f), new Material());
        VoxelObject fineObject = fine.GetComponent<VoxelObject>()!;
        Assert.Equal(32, fineObject.ParticleParent!.ChildCount);
        Assert.Same(fine.Transform, fineObject.ParticleParent.Parent);
        Transform piece = fineObject.ParticleParent.GetChild(0);
        Assert.Equal("Intact", piece.GameObject.Tag);
        Assert.Equal(8, piece.GameObject.Layer);
        Assert.Equal(new Vector3(0.2f), piece.GameObject.GetComponent<BoxCollider>()!.Size);
        // Built pieces carry no body; they get one only when they are shed and the budget allows
        // it.
        Assert.Null(piece.GameObject.GetComponent<Rigidbody>());
        Assert.Equal(30f, fineObject.InitialHealth);

        // Cells of 2 voxels turn the slab into 2 × 2 × 1 = 4 pieces of 2 × 0.2 = 0.4. The caller
        // passes a mesh of that same size.
        GameObject coarse = VoxelObjectBuilder.BuildTemplate(model, palette, "Slab", 0.2f, 2, 30f, "Intact", 8, Mesh.CreateCube(0.4f), new Material());
        Transform coarseParent = coarse.GetComponent<VoxelObject>()!.ParticleParent!;
        Assert.Equal(4, coarseParent.ChildCount);
        Assert.Equal(new Vector3(0.4f), coarseParent.GetChild(0).GameObject.GetComponent<BoxCollider>()!.Size);
        // The corner cell has 7 voxels of colour 3 and one of colour 9: the majority wins.
        VoxModel merged = VoxelObjectBuilder.MergeCells(model, 2);
        Assert.All(merged.Voxels, v => Assert.Equal(3, v.ColorIndex));
        Assert.Equal((2, 2, 1), (merged.SizeX, merged.SizeY, merged.SizeZ));

        VoxelObject placed = HeadlessTownScene.PlaceObject(coarse, Vector3.Zero);
        game.World.Step();
        Assert.Equal(4, placed.InitialParticleCount);
    }

    [Fact]
    public void Builder_rejects_bad_arguments_by_name()
    {
        var model = new VoxModel(1, 1, 1, new[] { new Voxel(0, 0, 0, 1) });
        uint[] palette = VoxFile.DefaultPalette();
        // Checking the parameter name shows that the call failed on the one bad value, here a cell
        // size of 0 and below a health of 0.
        Assert.Equal("cellSize", Assert.Throws<ArgumentOutOfRangeException>(() => VoxelObjectBuilder.BuildTemplate(model, palette, "x", 0.2f, 0, 1f, "t", 0, Mesh.CreateCube(), new Material())).ParamName);
        Assert.Equal("initialHealth", Assert.Throws<ArgumentOutOfRangeException>(() => VoxelObjectBuilder.BuildTemplate(model, palette, "x", 0.2f, 1, 0f, "t", 0, Mesh.CreateCube(), new Material())).ParamName);
    }
}
