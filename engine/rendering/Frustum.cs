/*
 * Builds six inward-facing planes from a camera's transform and lens settings, then tests spheres
 * and points against them. FromCamera sets near and far along the view direction and chooses the
 * side planes by projection: parallel for orthographic, meeting at the camera position for
 * perspective. Normals must have unit length, because IntersectsSphere compares plane distances
 * directly with a radius. The planes are a snapshot, so a moved camera needs a new frustum.
 */
using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The six planes of a camera's view volume, normals pointing inwards (a point p is inside a plane when
/// dot(normal, p) + d &gt;= 0). Order: left, right, bottom, top, near, far.</summary>
public struct Frustum
{
    private Plane _left;
    private Plane _right;
    private Plane _bottom;
    private Plane _top;
    private Plane _near;
    private Plane _far;

    public readonly Plane GetPlane(int index) => index switch
    {
        0 => _left,
        1 => _right,
        2 => _bottom,
        3 => _top,
        4 => _near,
        5 => _far,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A frustum has planes 0 to 5."),
    };

    public static Frustum FromCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Transform transform = camera.Transform;
        Vector3 position = transform.Position;
        Quaternion rotation = transform.Rotation;
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        // The far normal is negated so that it also points inwards.
        var frustum = new Frustum
        {
            _near = Through(forward, position + forward * camera.nearClipPlane),
            _far = Through(-forward, position + forward * camera.farClipPlane),
        };
        if (camera.orthographic)
        {
            // The size is half the view height: size 5 with aspect 2 reaches 5 up and 10 sideways.
            float halfHeight = camera.orthographicSize;
            float halfWidth = halfHeight * camera.Aspect;
            frustum._left = Through(right, position - right * halfWidth);
            frustum._right = Through(-right, position + right * halfWidth);
            frustum._bottom = Through(up, position - up * halfHeight);
            frustum._top = Through(-up, position + up * halfHeight);
            return frustum;
        }
        // The field of view is the full vertical angle in degrees, hence the half: 90 gives a
        // tangent of 1, and aspect 2 then gives 2 horizontally.
        float tanVertical = MathF.Tan(camera.fieldOfView * 0.5f * EngineMath.Deg2Rad);
        float tanHorizontal = tanVertical * camera.Aspect;
        // The left edge runs along forward - right * tanHorizontal; its dot product with this
        // normal is tanHorizontal - tanHorizontal = 0, so the plane contains that edge.
        frustum._left = Through(Vector3.Normalize(forward * tanHorizontal + right), position);
        frustum._right = Through(Vector3.Normalize(forward * tanHorizontal - right), position);
        frustum._bottom = Through(Vector3.Normalize(forward * tanVertical + up), position);
        frustum._top = Through(Vector3.Normalize(forward * tanVertical - up), position);
        return frustum;
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public readonly bool IntersectsSphere(Vector3 center, float radius)
    {
        // A sphere touching a plane from outside still passes: at distance -2, radius 2 passes and
        // 1.9 fails. One near a corner can pass while outside the volume.
        float negative = -radius;
        return Distance(_left, center) >= negative
            && Distance(_right, center) >= negative
            && Distance(_bottom, center) >= negative
            && Distance(_top, center) >= negative
            && Distance(_near, center) >= negative
            && Distance(_far, center) >= negative;
    }

    public readonly bool Contains(Vector3 point) => IntersectsSphere(point, 0f);

    private static float Distance(in Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    /// <summary>
    /// Choosing D this way makes the distance zero at the given point.
    /// </summary>
    private static Plane Through(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));
}
