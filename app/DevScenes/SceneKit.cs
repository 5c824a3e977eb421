/*
 * Supplies the camera, light, fog, materials and mesh objects that the developer scenes are put
 * together from. Sun writes the shared RenderSettings, while the other helpers return what they
 * create for the caller to adjust.
 */
using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Tornado.DevScenes;

/// <summary>Shared pieces of the developer scenes: the phone camera, the sun, fog.</summary>
internal static class SceneKit
{
    /// <summary>
    /// Used for both the camera background and the fog, so distant objects fade into the backdrop;
    /// change them together.
    /// </summary>
    public static readonly Vector4 Sky = new(0.62f, 0.79f, 0.93f, 1f);

    public static Camera PhoneCamera(Vector3 position, Vector3 lookAt, float fieldOfView = 50f)
    {
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = eye.AddComponent<Camera>();
        camera.fieldOfView = fieldOfView;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 300f;
        camera.backgroundColor = Sky;
        eye.Transform.Position = position;
        eye.Transform.LookAt(lookAt);
        return camera;
    }

    /// <summary>
    /// Fog ends at 110 units, well short of PhoneCamera's far plane at 300, so objects fade out
    /// before they could be clipped.
    /// </summary>
    public static void Sun()
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.color = new Vector3(1f, 0.96f, 0.88f);
        light.intensity = 0.85f;
        sun.Transform.Rotation = EngineMath.Euler(55f, 35f, 0f);
        RenderSettings.AmbientColor = new Vector3(0.42f, 0.45f, 0.5f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = new Vector3(Sky.X, Sky.Y, Sky.Z);
        RenderSettings.FogStart = 45f;
        RenderSettings.FogEnd = 110f;
    }

    public static Material Material(string name, Vector4 color, bool transparent = false)
        => new(name, color) { transparent = transparent };

    /// <summary>
    /// The object is parented before it is returned, so callers place it afterwards through its
    /// local transform.
    /// </summary>
    public static GameObject Renderer(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}
