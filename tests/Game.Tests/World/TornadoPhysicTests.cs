/*
 * Drives the tornado's trigger, its ring of captured pieces and its dissolve routine in a headless
 * world, with chosen step lengths so that results can be foretold frame by frame. Pieces arrive
 * either through physics, when a crate or loose piece lies in the trigger during a step, or
 * directly through CollectParticle. The tests then read the ring itself (_ActiveParticleCount,
 * GetParticle), the running total (CollectedParticleCount) and the children of the center. The
 * ring shrinks when it dissolves, while the total goes on counting what was ever taken.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.World;
using Xunit;

namespace Dunmarrow.Game.Tests.World;

public sealed class TornadoPhysicTests
{
    /// <summary>
    /// Fifty of these steps make one second, which is why the damage test runs 1 + 49 of them.
    /// </summary>
    private const float Step = 0.02f;

    private static VoxelObject PlaceCrate(float health, Vector3 position, int size = 5)
        => HeadlessTownScene.PlaceObject(HeadlessTownScene.CreateBoxTemplate("Crate", size, size, size, health), position);

    [Fact]
    public void Object_is_damaged_once_per_physics_step_however_many_pieces_are_inside_and_at_Dps_per_second()
    {
        using var game = new GameWorld();
        // 125 pieces in the trigger at once; health so high that only one piece is shed.
        VoxelObject crate = PlaceCrate(1_000_000f, Vector3.Zero);
        TornadoPhysic tornado = HeadlessTownScene.CreateTornado(Vector3.Zero, radius: 3f, dps: 50f);
        game.World.Step(Step);
        float afterFirst = crate.Health;
        // One step costs 50 × 0.02 = 1 health; if each of the 125 pieces did damage it would cost
        // 125. Floats near a million lie 0.0625 apart, so one decimal is as fine as the comparison
        // can usefully be.
        Assert.Equal(1_000_000f - 50f * Step, afterFirst, 1);
        game.World.StepFrames(49, Step);
        Assert.Equal(1_000_000f - 50f, crate.Health, 1);
        // Any damage at all allows one piece of 125 to go: the tornado took it from its trigger.
        Assert.Equal(1, tornado._ActiveParticleCount);
    }

    [Fact]
    public void Collect_off_neither_damages_nor_captures()
    {
        using var game = new GameWorld();
        VoxelObject crate = PlaceCrate(1f, Vector3.Zero, size: 2);
        HeadlessTownScene.CreateLoosePiece(new Vector3(0.5f, 0.5f, 0f));
        TornadoPhysic tornado = HeadlessTownScene.CreateTornado(Vector3.Zero, radius: 3f);
        // Has to be set before the first step, because the trigger does its work while the world
        // steps and the loose piece already lies within the radius.
        tornado.Collect = false;
        game.World.StepFrames(10, Step);
        Assert.Equal(1f, crate.Health);
        Assert.Equal(0, tornado.CollectedParticleCount);
    }

    [Fact]
    public void Loose_piece_is_captured_without_damage_and_converges_to_its_slot_under_the_pivot()
    {
        using var game = new GameWorld();
        // Stands 20 units away from a tornado of radius 2, as a witness that taking a loose piece
        // costs no voxel object any health.
        VoxelObject crate = PlaceCrate(100f, new Vector3(20f, 0f, 0f));
        Collider loose = HeadlessTownScene.CreateLoosePiece(new Vector3(1f, 0.3f, 0.5f));
        TornadoPhysic tornado = HeadlessTownScene.CreateTornado(Vector3.Zero, radius: 2f);
        game.World.Step(Step);

        Assert.Equal(1, tornado._ActiveParticleCount);
        Transform piece = loose.Transform;
        Assert.Same(tornado.center, piece.Parent);
        // With its collider off, a captured piece no longer takes part in contacts.
        Assert.False(loose.Enabled);
        Assert.Equal(GameObject.DefaultTag, piece.GameObject.Tag);
        Assert.Equal(100f, crate.Health);
        // Read after the capture has made the piece a child of the center, so it is relative to
        // the pivot, as the later local positions are.
        Vector3 capturedAt = piece.LocalPosition;

        // The first update after the capture starts the piece from where it was taken, not from the pivot's origin.
        game.World.Step(Step);
        Assert.True(Vector3.Distance(capturedAt, piece.LocalPosition) < 1e-4f, "a fresh capture starts where it was");

        game.World.StepSeconds(5f, Step);
        TornadoParticleParamaters slot = tornado.GetParamaters(0);
        float radians = slot.AngleOffset * MathF.PI / 180f;
        // The angle runs from Z towards X: 355 degrees gives a sine of about -0.087 and a cosine
        // of about 0.996, a point just to the negative X side of the Z axis. Despite its name,
        // OrbitDiameter is the full distance from the pivot, so it is not halved.
        var goal = new Vector3(slot.OrbitDiameter * MathF.Sin(radians), slot.VerticalOffset, slot.OrbitDiameter * MathF.Cos(radians));
        Assert.True(Vector3.Distance(goal, piece.LocalPosition) < 1e-3f, "piece at " + piece.LocalPosition + ", slot at " + goal);
        Assert.InRange(slot.OrbitDiameter, tornado.minOrbitDiameter, tornado.maxOrbitDiameter);
        Assert.InRange(slot.VerticalOffset, -tornado.maxVerticalOffset, tornado.maxVerticalOffset);
    }

    [Fact]
    public void Damaged_object_sheds_into_the_tornado_which_owns_the_pieces()
    {
        using var game = new GameWorld();
        VoxelObject crate = PlaceCrate(10f, Vector3.Zero, size: 3);
        TornadoPhysic tornado = HeadlessTownScene.CreateTornado(Vector3.Zero, radius: 3f, dps: 50f);
        // 10 health at 50 per second lasts about 0.2 s, or ten steps; 200 is only an upper limit.
        // The three steps after it leave time for the last shed pieces to be captured.
        game.World.StepUntil(() => !crate.IsPresent(), 200, Step);
        game.World.StepFrames(3, Step);
        Assert.Equal(27, tornado.CollectedParticleCount);
        Assert.Equal(27, tornado.center!.ChildCount);
        // Pieces held by the tornado must not use up the shared allowance of falling bodies.
        Assert.Equal(0, DynamicRigidbodyCountKeeper.Count);
    }

    [Fact]
    public void Slot_angles_step_by_minus_the_spacing_and_stay_between_360_minus_spacing_and_720()
    {
        using var game = new GameWorld();
        TornadoPhysic tornado = HeadlessTownScene.CreateTornado(new Vector3(50f, 0f, 0f));
        // The sequence repeats after 72 values, from 710 down to 355, so 150 values pass the wrap
        // more than once.
        var angles = new float[150];
        for (int i = 0; i < angles.Length; i++)
        {
            angles[i] = tornado.GetAngleOffset();
        }
        // Five is taken off each time, and 360 is added when the result would drop below 355:
        // after 355 comes 350 + 360 = 710, then 705.
        Assert.Equal(new[] { 355f, 710f, 705f }, angles[..3]);
        for (int i = 1; i < angles.Length; i++)
        {
            Assert.Equal(-5f, EngineMath.DeltaAngle(angles[i - 1], angles[i]), 3);
            Assert.InRange(angles[i], 355f, 720f);
        }
    }

    [Fact]
    public void A_full_ring_keeps_the_newest_pieces_and_destroys_the_one_it_replaces()
    {
        using var game = new GameWorld();
        TornadoPhysic tornado = HeadlessTownScene.CreateTornado(new Vector3(50f, 0f, 0f), capacity: 4);
        var pieces = new Collider[6];
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = HeadlessTownScene.CreateLoosePiece(new Vector3(50f, 0.2f, 0f));
            // With a capacity of 4 the six pieces go to slots 0, 1, 2, 3, 0, 1, so pieces 4 and 5
            // push out pieces 0 and 1. The ring stays at 4 while the running total reaches 6.
            tornado.CollectParticle(pieces[i]);
        }
        game.World.Step(Step);
        Assert.Equal(4, tornado._ActiveParticleCount);
        Assert.Equal(6, tornado.CollectedParticleCount);
        Assert.False(pieces[0].IsPresent());
        Assert.False(pieces[1].IsPresent());
        Assert.Same(pieces[4].Transform, tornado.GetParticle(0));
        Assert.Same(pieces[5].Transform, tornado.GetParticle(1));
        Assert.Same(pieces[3].Transform, tornado.GetParticle(3));
        Assert.Equal(4, tornado.center!.ChildCount);
    }

    [Fact]
    public void Dissolve_shrinks_linearly_then_destroys_every_piece_and_resets_the_count_and_stands_still_when_paused()
    {
        using var game = new GameWorld();
        TornadoPhysic tornado = HeadlessTownScene.CreateTornado(new Vector3(50f, 0f, 0f));
        var keeper = new TotalCollectedParticleCounterKeeper();
        tornado.InjectTotalCollectedParticleCounterKeeper(keeper);
        var pieces = new Collider[3];
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = HeadlessTownScene.CreateLoosePiece(new Vector3(50f, 0.2f, 0f));
            tornado.CollectParticle(pieces[i]);
        }
        // 0.125 and 0.5 are exact in binary, so each frame takes off exactly a quarter and the
        // scales can be compared without a tolerance.
        game.World.Step(0.125f);
        tornado.Collect = false;
        tornado.DissolveParticles(0.5f);

        // The dissolve follows scaled time, so three frames at scale 0 change nothing. The scale
        // is set back to 1 before measuring, or the pieces would never shrink.
        Time.TimeScale = 0f;
        game.World.StepFrames(3, 0.125f);
        Assert.Equal(Vector3.One, pieces[0].Transform.LocalScale);
        Time.TimeScale = 1f;

        var scales = new List<float>();
        for (int frame = 0; frame < 3; frame++)
        {
            game.World.Step(0.125f);
            scales.Add(pieces[1].Transform.LocalScale.X);
        }
        Assert.Equal(new[] { 0.75f, 0.5f, 0.25f }, scales);
        // At a scale of 0.25 the pieces still fill their slots; the count falls to zero only with
        // the fourth frame, which destroys them.
        Assert.Equal(3, tornado._ActiveParticleCount);
        game.World.Step(0.125f);
        Assert.All(pieces, p => Assert.False(p.IsPresent()));
        Assert.Equal(0, tornado._ActiveParticleCount);
        // Dissolving takes nothing off the shared total.
        Assert.Equal(3, keeper.Counter);
    }

    [Fact]
    public void A_later_dissolve_after_one_that_ended_or_one_that_was_stopped_shrinks_the_new_ring_as_the_first_did()
    {
        using var game = new GameWorld();
        TornadoPhysic tornado = HeadlessTownScene.CreateTornado(new Vector3(50f, 0f, 0f));
        // Collect governs only what the trigger does: CollectParticle still adds pieces while it
        // is off, which Capture relies on.
        tornado.Collect = false;
        // The first round lets the early dissolve run out, the second stops it halfway; both must
        // leave the tornado fit for a normal dissolve.
        foreach (bool stopFirst in new[] { false, true })
        {
            Collider[] first = Capture(tornado, 2);
            game.World.Step(0.125f);
            // Lasts two frames, so stopping it after one frame catches the pieces partly shrunk.
            Routine dissolving = tornado.DissolveParticles(0.25f);
            game.World.Step(0.125f);
            if (stopFirst)
            {
                tornado.StopRoutine(dissolving);
            }
            game.World.StepFrames(3, 0.125f);
            // Without a stop the pieces must be gone; with a stop they must all still be there.
            Assert.All(first, p => Assert.Equal(!stopFirst, !p.IsPresent()));
            if (stopFirst)
            {
                // The stopped round still has two pieces in the ring. A dissolve shorter than one
                // frame clears them, so the second capture starts from an empty ring in both
                // rounds.
                tornado.DissolveParticles(0.01f);
                game.World.StepFrames(3, 0.125f);
            }

            Collider[] second = Capture(tornado, 3);
            game.World.Step(0.125f);
            tornado.DissolveParticles(0.5f);
            var scales = new List<float>();
            for (int frame = 0; frame < 3; frame++)
            {
                game.World.Step(0.125f);
                // The third piece lies beyond the two that the earlier dissolve handled, so state
                // kept from that ring would not fit it.
                scales.Add(second[2].Transform.LocalScale.X);
            }
            Assert.Equal(new[] { 0.75f, 0.5f, 0.25f }, scales);
            game.World.Step(0.125f);
            Assert.All(second, p => Assert.False(p.IsPresent()));
            Assert.Equal(0, tornado._ActiveParticleCount);
        }
    }

    /// <summary>
    /// Hands pieces over directly, so no physics step is needed for the capture. The position is
    /// fixed beside x = 50 and suits a tornado standing there.
    /// </summary>
    private static Collider[] Capture(TornadoPhysic tornado, int count)
    {
        var pieces = new Collider[count];
        for (int i = 0; i < count; i++)
        {
            pieces[i] = HeadlessTownScene.CreateLoosePiece(new Vector3(50f, 0.2f, 0f));
            tornado.CollectParticle(pieces[i]);
        }
        return pieces;
    }

    [Fact]
    public void Pieces_captured_during_a_dissolve_stay_in_the_ring_afterwards()
    {
        using var game = new GameWorld();
        TornadoPhysic tornado = HeadlessTownScene.CreateTornado(new Vector3(50f, 0f, 0f));
        tornado.CollectParticle(HeadlessTownScene.CreateLoosePiece(new Vector3(50f, 0.2f, 0f)));
        game.World.Step(0.1f);
        tornado.DissolveParticles(0.25f);
        Collider late = HeadlessTownScene.CreateLoosePiece(new Vector3(50f, 0.2f, 0f));
        // Taken after the dissolve has begun, so it is not among the pieces being shrunk. Five
        // frames of 0.1 s outlast the 0.25 s, and the late piece then moves up to slot 0.
        tornado.CollectParticle(late);
        game.World.StepFrames(5, 0.1f);
        Assert.True(late.IsPresent());
        Assert.Equal(1, tornado._ActiveParticleCount);
        Assert.Same(late.Transform, tornado.GetParticle(0));
    }

    [Fact]
    public void Counter_keeper_is_shared_by_two_tornados_and_counts_pieces_taken_before_injection()
    {
        using var game = new GameWorld();
        TornadoPhysic first = HeadlessTownScene.CreateTornado(new Vector3(50f, 0f, 0f));
        TornadoPhysic second = HeadlessTownScene.CreateTornado(new Vector3(-50f, 0f, 0f));
        for (int i = 0; i < 12; i++)
        {
            first.CollectParticle(HeadlessTownScene.CreateLoosePiece(new Vector3(50f, 0.2f, 0f)));
        }
        var keeper = new TotalCollectedParticleCounterKeeper();
        // Injection carries over the 12 pieces taken while there was no keeper; passing the same
        // keeper again must not add them twice.
        first.InjectTotalCollectedParticleCounterKeeper(keeper);
        Assert.Equal(12, keeper.Counter);
        first.InjectTotalCollectedParticleCounterKeeper(keeper);
        Assert.Equal(12, keeper.Counter);

        second.InjectTotalCollectedParticleCounterKeeper(keeper);
        // One loose piece lies in each tornado's trigger, so the shared total becomes 12 + 1 + 1 =
        // 14, while the second tornado's own total is only 1.
        HeadlessTownScene.CreateLoosePiece(new Vector3(-50f, 0.5f, 0f));
        HeadlessTownScene.CreateLoosePiece(new Vector3(50f, 0.5f, 0f));
        game.World.StepFrames(2, Step);
        Assert.Equal(14, keeper.Counter);
        Assert.Equal(1, second.CollectedParticleCount);
    }

    [Fact]
    public void Missing_center_fails_at_creation_naming_the_tornado()
    {
        using var game = new GameWorld();
        var tornado = new GameObject("Twister");
        // The check runs inside AddComponent on an active object, so a center must be in place
        // before the component starts up.
        var error = Assert.Throws<InvalidOperationException>(() => tornado.AddComponent<TornadoPhysic>());
        Assert.Contains("'Twister' has no center", error.Message, StringComparison.Ordinal);
    }
}
