using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>A loaded shader with its lighting uniforms, and a material that draws with it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _viewPosition;
    private RlMaterial _material;

    public LitShader(string vertex, string fragment, bool instanced, string name)
    {
        Shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (!RL.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The " + name + " shader did not compile on this OpenGL driver; see the log above.");
        }
        if (instanced)
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        _lightDirection = RL.GetShaderLocation(Shader, "lightDirection");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        _ambientColor = RL.GetShaderLocation(Shader, "ambientColor");
        _fogColor = RL.GetShaderLocation(Shader, "fogColor");
        _fogRange = RL.GetShaderLocation(Shader, "fogRange");
        _viewPosition = RL.GetShaderLocation(Shader, "viewPosition");
        _material = RL.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The material with its diffuse colour set for the next draw.</summary>
    public RlMaterial WithColor(Color color)
    {
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        return _material;
    }

    public void SetLighting(Vector3 lightDirectionGl, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 eyeGl)
    {
        RL.SetShaderValue(Shader, _lightDirection, lightDirectionGl, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, _viewPosition, eyeGl, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // The material shares the shader: unload the shader once and free only the material's map array.
        RL.UnloadShader(Shader);
        RL.MemFree(_material.Maps);
    }
}
