using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>On a level's ground: while enabled, the world beyond the ground's edge fades into the sky over
/// <see cref="fade"/> units, so the level reads as an island in haze and the sky shows at the top of the view.</summary>
public sealed class GroundFog : Behaviour
{
    /// <summary>Width of the fade beyond the edge, in world units.</summary>
    public float fade = 9f;

    /// <summary>Half sizes along X and Z used when the object has no mesh to measure.</summary>
    public Vector2 fallbackHalfSize = new(13f, 13f);

    private bool _applied;

    protected override void OnEnable()
    {
        Vector3 centre = Transform.Position;
        Vector2 half = fallbackHalfSize;
        MeshFilter? filter = GameObject.GetComponent<MeshFilter>();
        if (filter?.SharedMesh is { } mesh && mesh.VertexCount > 0)
        {
            BoundingBox bounds = mesh.Bounds.Transform(Transform.LocalToWorldMatrix);
            centre = bounds.Center;
            half = new Vector2(bounds.Extents.X, bounds.Extents.Z);
        }
        RenderSettings.SetFogArea(centre, half, fade, InstanceId);
        _applied = true;
    }

    protected override void OnDisable()
    {
        if (_applied)
        {
            RenderSettings.ClearFogArea(InstanceId);
            _applied = false;
        }
    }
}
