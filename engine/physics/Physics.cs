using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Queries and settings of the physics world of the current run. Main thread only.</summary>
public static class Physics
{
    /// <summary>Gravity acceleration in units per second squared; (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>Whether queries report triggers; true by default.</summary>
    public static bool QueriesHitTriggers
    {
        get => System.QueriesHitTriggers;
        set => System.QueriesHitTriggers = value;
    }

    /// <summary>How many bodies may turn dynamic (a kinematic body switched off, a new dynamic body) before one
    /// fixed step; 50 by default. The rest join in the following steps, oldest first, so an object that sheds all
    /// its pieces at once does not stall the game. Until then such a body keeps still and keeps its velocity.</summary>
    public static int MaxActivationsPerStep
    {
        get => System.MaxActivationsPerStep;
        set => System.MaxActivationsPerStep = value;
    }

    /// <summary>Fills <paramref name="results"/> with colliders on <paramref name="layerMask"/> whose shapes overlap
    /// the sphere and returns how many it stored (at most the array's length). Allocates nothing.</summary>
    public static int OverlapSphere(Vector3 position, float radius, Collider[] results, int layerMask = LayerMask.Everything)
        => System.OverlapSphere(position, radius, results, layerMask);

    /// <summary>Hands the colliders on <paramref name="layerMask"/> whose shapes overlap the sphere to
    /// <paramref name="visitor"/>, in the order the array form stores them, until its <see cref="IColliderVisitor.Visit"/>
    /// says <see cref="ColliderVisit.Stop"/>; after <see cref="ColliderVisit.SkipSiblings"/> the other children of that
    /// collider's parent are passed over untested. Returns how many colliders it handed over. For queries that need
    /// only the first few of many hits (one collider per object out of thousands of pieces): no buffer to size, and the
    /// scan ends where the visitor does. Allocates nothing; the visitor must not change the physics world.</summary>
    public static int OverlapSphere<TVisitor>(Vector3 position, float radius, ref TVisitor visitor, int layerMask = LayerMask.Everything)
        where TVisitor : struct, IColliderVisitor
        => System.OverlapSphere(position, radius, ref visitor, layerMask);

    /// <summary>The nearest collider on <paramref name="layerMask"/> that the ray meets within
    /// <paramref name="maxDistance"/>. The direction need not be normalised.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
        => System.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything)
        => System.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Makes colliders on the two layers pass through each other (and triggers ignore them).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => System.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => System.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Makes Jitter bodies in advance, while a level loads, so that play does not allocate them: a static
    /// collider gets one when something simulated comes near or a ray may meet it, as does a shed piece when it gets
    /// a rigidbody. Tops the spare bodies up until <paramref name="count"/> (at most 16,384) are spare or in use by
    /// woken statics; about 820 bytes and 4 microseconds each.</summary>
    public static void ReserveBodies(int count) => System.ReserveBodies(count);

    /// <summary>As <see cref="ReserveBodies"/>, on a worker thread while the caller goes on building a level; the
    /// physics calls that reach the world (steps, queries, <see cref="SyncTransforms"/>, rigidbodies coming or going)
    /// wait for the bodies first. Adding colliders does not wait.</summary>
    public static void ReserveBodiesInBackground(int count) => System.ReserveBodiesInBackground(count);

    /// <summary>Makes, while a level loads, query grid cells for ground that shed pieces reach in play: tops the spare
    /// cells up until <paramref name="count"/> (at most 16,384) wait, about 1 KB each.</summary>
    public static void ReserveGridCells(int count) => System.ReserveGridCells(count);

    /// <summary>Brings colliders added or moved since the last step into the world now. Queries do this themselves.</summary>
    public static void SyncTransforms() => System.Synchronize();

    /// <summary>Creates the physics world and its step threads now rather than at first use, which in a game is inside
    /// the first level's load (about 40 ms: Jitter's world, its worker threads and its warm-up world).</summary>
    public static void Prepare() => _ = System;

    private static PhysicsSystem System => EngineSystems.Get<PhysicsSystem>();
}
