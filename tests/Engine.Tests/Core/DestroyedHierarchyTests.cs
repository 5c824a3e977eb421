/*
 * Checks that destruction cuts the links between transforms, so a reference to one destroyed
 * object does not hold its former relatives in memory. The first test builds and destroys a level
 * in separate helpers, keeps one nested transform, then forces a collection and asks weak
 * references what survived. The second looks at the same cutting from a live parent's side. The
 * helpers must hand back nothing that strongly refers to the root or the pieces, or the collection
 * would prove nothing.
 */
using System.Runtime.CompilerServices;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Core;

/// <summary>Something that outlives a level may still hold one of its objects (a camera's target, a pooled state).
/// That object stays, destroyed; the rest of the level must not stay with it.</summary>
public sealed class DestroyedHierarchyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHeldObjectOfADestroyedLevelKeepsNeitherItsParentsNorItsSiblingsAlive(bool immediately)
    {
        using var world = new TestWorld();
        (Transform held, WeakReference level, WeakReference piece) = BuildLevel();

        world.StepFrames(2);
        DestroyLevel(level, immediately);
        // A deferred destroy is carried out at the end of a frame, so frames must pass before
        // collecting.
        world.StepFrames(2);
        GC.Collect();
        // Objects with finalizers survive the first collection; once those have run, the second
        // can reclaim them and what they held.
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(level.IsAlive, "the destroyed level's root is still reachable through the held object");
        Assert.False(piece.IsAlive, "a destroyed piece is still reachable through the held object");
        // Using the held transform after the collections also keeps it reachable during them,
        // which the weak reference checks depend on.
        Assert.False(held.IsPresent());
        Assert.Null(held.Parent);
        Assert.Equal(0, held.ChildCount);
    }

    [Fact]
    public void ADestroyedChildLeavesItsLiveParentAndTheParentKeepsItsOtherChildren()
    {
        using var world = new TestWorld();
        var parent = new GameObject("parent");
        var kept = new GameObject("kept");
        var gone = new GameObject("gone");
        var grandchild = new GameObject("grandchild");
        kept.Transform.SetParent(parent.Transform);
        gone.Transform.SetParent(parent.Transform);
        grandchild.Transform.SetParent(gone.Transform);

        EngineObject.Destroy(gone);
        world.Step();

        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Same(kept.Transform, parent.Transform.GetChild(0));
        Assert.False(grandchild.IsPresent());
        // The link is cut inside the destroyed branch too, not just where the branch met its live
        // parent.
        Assert.Null(grandchild.Transform.Parent);
    }

    /// <summary>A level root with a player (whose nested part is held, as a camera holds its target) and pieces.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (Transform Held, WeakReference Level, WeakReference Piece) BuildLevel()
    {
        // These locals must die with this method's frame. Inlined into the test, they could stay
        // on its stack and keep the weak targets alive. The piece that is tracked is the last one
        // made, "piece 9".
        var root = new GameObject("level");
        var player = new GameObject("player");
        player.Transform.SetParent(root.Transform);
        var funnel = new GameObject("funnel");
        funnel.Transform.SetParent(player.Transform);
        GameObject piece = null!;
        for (int i = 0; i < 10; i++)
        {
            piece = new GameObject("piece " + i);
            piece.Transform.SetParent(root.Transform);
            piece.AddComponent<BoxCollider>();
        }
        return (funnel.Transform, new WeakReference(root), new WeakReference(piece));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DestroyLevel(WeakReference level, bool immediately)
    {
        // The strong reference exists in this frame alone; the caller passes the weak one so that
        // it never holds the root itself.
        var root = (GameObject)level.Target!;
        if (immediately)
        {
            EngineObject.DestroyImmediate(root);
        }
        else
        {
            EngineObject.Destroy(root);
        }
    }
}
