using System.Numerics;

namespace Dunmarrow.Engine.Raylib;

/// <summary>One frame's light, sky and fog values as the lit shaders take them (directions and points in GL space).</summary>
internal struct SceneLighting
{
    public Vector3 LightDirectionGl;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 SkyTop;
    public Vector3 SkyBottom;
    public float ViewportHeight;
    public Vector2 FogRange;

    /// <summary>Centre X and Z, then half sizes along X and Z, of the play area in GL space.</summary>
    public Vector4 FogAreaGl;

    /// <summary>Width of the fade beyond the play area; 0 turns the area fog off.</summary>
    public float FogAreaFade;
    public Vector3 EyeGl;
}
