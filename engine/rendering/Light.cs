using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A directional light shining along its transform's forward axis. The backend lights the scene with the
/// first enabled one (<see cref="Main"/>); ambient light and fog are in <see cref="RenderSettings"/>.</summary>
public sealed class Light : Behaviour
{
    /// <summary>Linear RGB.</summary>
    public Vector3 color = Vector3.One;

    public float intensity = 1f;

    public static Light? Main
    {
        get
        {
            List<Light> lights = RenderWorld.Current.Lights;
            return lights.Count == 0 ? null : lights[0];
        }
    }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderWorld.Current.Lights.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Lights.Remove(this);
}
