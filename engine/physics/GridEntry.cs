using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Everything a query reads about one collider, stored inline so a cell is scanned without touching the
/// collider or its game object (those reads were cache misses that cost more than the tests themselves).</summary>
internal struct GridEntry
{
    public Vector3 Min;
    public Vector3 Max;
    public WorldShape Shape;
    public int Layer;
    public bool IsTrigger;
    public bool Dormant;
    public Collider Collider;

    /// <summary>The parent of the collider's transform (null at the root): siblings share it, so a visiting query can
    /// pass over an object's other pieces without reading them.</summary>
    public Transform? Group;
}
