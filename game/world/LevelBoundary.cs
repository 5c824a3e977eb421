using System.Globalization;
using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>Design-time tool on a level's ground: builds a closed outline around the ground's mesh (a rectangle, or a
/// regular polygon from a square to a near-circle), puts one box-collider wall on every edge and writes the corners
/// into <see cref="spline"/> for the visible border. The walls lie on <see cref="wallMask"/>, the layer the tornado's
/// movement stops at; they are built when the designer runs <see cref="UpdateBounds"/>, nothing runs during play.</summary>
public sealed class LevelBoundary : Behaviour
{
    public const string ColliderParentName = "Word Colliders";
    public const string WallNameFormat = "Collider {0}";

    private const int MinimumCorners = 4;
    private const int MaximumCorners = 100;
    // Neighbouring walls overlap at the corners so the outline has no gaps.
    private const float WallOverlap = 1.2f;

    /// <summary>Receives the outline's corners as world positions.</summary>
    public Spline? spline;

    /// <summary>Parent of the generated walls; created when empty.</summary>
    public Transform? colliderParent;

    /// <summary>Layer number (0 to 31) given to every wall.</summary>
    public int wallMask;

    /// <summary>Wall height (the box's Y size).</summary>
    public float wallLength = 5f;

    /// <summary>Wall thickness (the box's Z size); the wall extends outward from the edge.</summary>
    public float wallThickness = 1f;

    /// <summary>A regular polygon instead of a rectangle.</summary>
    public bool circular;

    /// <summary>For the polygon, 0 gives 4 corners and 1 gives 100.</summary>
    public float cubicness;

    /// <summary>Corners of a polygon outline for <paramref name="cubicness"/> (clamped to 0..1; halves round to even).</summary>
    public static int PolygonCornerCount(float cubicness)
        => (int)MathF.Round(MinimumCorners + (MaximumCorners - MinimumCorners) * EngineMath.Clamp01(cubicness), MidpointRounding.ToEven);

    /// <summary>Rebuilds the outline, the walls and the spline from the world bounds of the mesh on this object.</summary>
    public void UpdateBounds()
    {
        MeshRenderer renderer = GameObject.GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException("LevelBoundary on '" + Name + "' needs a MeshRenderer on the same object: the outline is taken from its bounds.");
        BoundingBox bounds = renderer.Bounds;
        Vector3[] corners = circular ? PolygonCorners(bounds, PolygonCornerCount(cubicness)) : RectangleCorners(bounds);
        CreateColliders(bounds.Center, corners);
        if (spline.IsPresent())
        {
            spline!.Clear();
            for (int i = 0; i < corners.Length; i++)
            {
                spline.AddWorldPoint(corners[i]);
            }
            spline.Closed = true;
        }
    }

    /// <summary>Replaces the walls with one wall per edge of the closed outline <paramref name="points"/> around
    /// <paramref name="center"/>; the last edge joins the last point to the first.</summary>
    public void CreateColliders(Vector3 center, Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 3)
        {
            throw new ArgumentException("LevelBoundary on '" + Name + "' needs at least 3 outline points to close a boundary, got " + points.Length + ".", nameof(points));
        }
        if (wallMask is < 0 or > 31)
        {
            throw new InvalidOperationException("LevelBoundary on '" + Name + "': wallMask must be a single layer number from 0 to 31, got " + wallMask + ".");
        }
        Transform parent = PrepareColliderParent();
        int count = points.Length;
        for (int i = 0; i < count; i++)
        {
            Vector3 a = points[i];
            Vector3 e = points[(i + 1) % count];
            Vector3 directionA = Vector3.Normalize(a - center);
            Vector3 directionE = Vector3.Normalize(e - center);

            var wall = new GameObject(string.Format(CultureInfo.InvariantCulture, WallNameFormat, i));
            BoxCollider box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(Vector3.Distance(a, e) * WallOverlap, wallLength, wallThickness);
            box.Center = new Vector3(0f, 0f, wallThickness * 0.5f);

            // Facing kept horizontal so a wall stands upright even when the outline's corners sit above the centre.
            Vector3 outward = (directionA + directionE) * 0.5f;
            outward.Y = 0f;
            wall.Transform.SetPositionAndRotation((a + e) * 0.5f, EngineMath.LookRotation(outward, Vector3.UnitY));
            wall.Transform.SetParent(parent, worldPositionStays: true);
            wall.Layer = wallMask;
        }
    }

    private Transform PrepareColliderParent()
    {
        if (colliderParent.IsPresent())
        {
            Transform parent = colliderParent!;
            for (int i = parent.ChildCount - 1; i >= 0; i--)
            {
                DestroyImmediate(parent.GetChild(i).GameObject);
            }
            return parent;
        }
        colliderParent = new GameObject(ColliderParentName).Transform;
        return colliderParent;
    }

    private static Vector3[] PolygonCorners(BoundingBox bounds, int count)
    {
        float radius = Vector3.Distance(bounds.Min, bounds.Max) * 0.5f;
        Vector3 center = bounds.Center;
        var corners = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float degrees = (45f + 360f / count * i) % 360f;
            float radians = degrees * (MathF.PI / 180f);
            corners[i] = new Vector3(center.X + radius * MathF.Cos(radians), center.Y, center.Z + radius * MathF.Sin(radians));
        }
        return corners;
    }

    private static Vector3[] RectangleCorners(BoundingBox bounds)
    {
        Vector3 min = bounds.Min;
        Vector3 max = bounds.Max;
        // All four corners on the top face, so the outline is level.
        return new[]
        {
            new Vector3(max.X, max.Y, max.Z),
            new Vector3(max.X, max.Y, min.Z),
            new Vector3(min.X, max.Y, min.Z),
            new Vector3(min.X, max.Y, max.Z),
        };
    }
}
