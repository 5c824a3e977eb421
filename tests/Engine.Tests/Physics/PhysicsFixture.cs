/*
 * Builds the objects physics tests place in their world. Each shape builder creates a GameObject
 * with its layer and position, adds one collider, sizes it and returns the collider, from which
 * callers reach the object. Such a piece has no Rigidbody until it is passed to Dynamic, so a
 * falling box is Dynamic(Box(...)).
 */
using System.Numerics;

namespace Dunmarrow.Engine.Tests.Physics;

/// <summary>Builders for small physics scenes.</summary>
internal static class PhysicsFixture
{
    public static BoxCollider Floor(float top = 0f, int layer = 0)
    {
        var floor = new GameObject("floor") { Layer = layer };
        // The box is 1 high and centred on its object, so the centre sits half a unit below the
        // surface: top 0 gives centre -0.5, spanning -1 to 0.
        floor.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        BoxCollider box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(20f, 1f, 20f);
        return box;
    }

    public static BoxCollider Box(Vector3 position, float size = 1f, int layer = 0, string name = "box")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        return box;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, int layer = 0, bool trigger = false, string name = "sphere")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        SphereCollider sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return sphere;
    }

    public static CapsuleCollider Capsule(Vector3 position, float radius, float height, int layer = 0, string name = "capsule")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        return capsule;
    }

    public static Rigidbody Dynamic(Collider collider, float mass = 1f)
    {
        Rigidbody body = collider.GameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }
}
