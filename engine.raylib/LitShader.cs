/*
 * Compiles one vertex and fragment pair, remembers where its lighting uniforms live and keeps a
 * raylib material bound to it. SetLighting stores the frame's light, sky and fog in the shader,
 * where they stay for the draws that follow. Those draws take the material from WithColor or
 * WithColorAndTexture, or set the uniforms by hand between BeginDirect and EndDirect. The
 * material's single map array is shared state, so each draw must be issued before the next colour
 * is set.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>A loaded shader with its lighting uniforms, and a material that draws with it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Looked up once by name in the constructor; a uniform the shader lacks gives -1, and setting
    /// that location has no effect, so differing shaders can share this class.
    /// </summary>
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambientColor;
    private readonly int _skyTop;
    private readonly int _skyBottom;
    private readonly int _viewportHeight;
    private readonly int _fogRange;
    private readonly int _fogArea;
    private readonly int _fogAreaFade;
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
            // DrawMeshInstanced feeds its per-instance matrices to the attribute stored in this
            // slot. Locs is a pointer, so the write reaches the shader even through the get-only
            // property.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        _lightDirection = RL.GetShaderLocation(Shader, "lightDirection");
        _lightColor = RL.GetShaderLocation(Shader, "lightColor");
        _ambientColor = RL.GetShaderLocation(Shader, "ambientColor");
        _skyTop = RL.GetShaderLocation(Shader, "skyTop");
        _skyBottom = RL.GetShaderLocation(Shader, "skyBottom");
        _viewportHeight = RL.GetShaderLocation(Shader, "viewportHeight");
        _fogRange = RL.GetShaderLocation(Shader, "fogRange");
        _fogArea = RL.GetShaderLocation(Shader, "fogArea");
        _fogAreaFade = RL.GetShaderLocation(Shader, "fogAreaFade");
        _viewPosition = RL.GetShaderLocation(Shader, "viewPosition");
        _material = RL.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>The material with its diffuse colour set for the next draw.</summary>
    public RlMaterial WithColor(Color color)
    {
        // Maps points to native memory, so the returned struct copies share it: after a red call
        // and then a blue one, both materials draw blue.
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        return _material;
    }

    /// <summary>The material with its diffuse colour and texture set for the next draw.</summary>
    public RlMaterial WithColorAndTexture(Color color, RlTexture texture)
    {
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        // The texture stays in the map until another replaces it; WithColor does not clear it.
        _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = texture;
        return _material;
    }

    /// <summary>Binds the shader with a model matrix (raylib's layout) and diffuse colour for draws that bypass
    /// <c>DrawMesh</c> (parts of a mesh); the same uniforms <c>DrawMesh</c> would set. End with <see cref="EndDirect"/>.</summary>
    public void BeginDirect(Matrix4x4 model, Color color)
    {
        Rlgl.EnableShader(Shader.Id);
        // Bytes become 0 to 1 floats, so 51 gives 0.2; integer division would turn all but 255
        // into 0.
        var diffuse = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Rlgl.SetUniform(Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        // Left operand applies first: the model, then rlgl's current transform. The normal matrix
        // and mvp below both build on this product.
        Matrix4x4 matModel = Raymath.MatrixMultiply(model, Rlgl.GetMatrixTransform());
        int modelLocation = Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (modelLocation != -1)
        {
            Rlgl.SetUniformMatrix(modelLocation, matModel);
        }
        int normalLocation = Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normalLocation != -1)
        {
            // The inverse transpose keeps normals perpendicular under uneven scale: stretching x
            // by 2 multiplies a normal's x by 0.5.
            Rlgl.SetUniformMatrix(normalLocation, Raymath.MatrixTranspose(Raymath.MatrixInvert(matModel)));
        }
        // View and projection are rlgl's current ones, so call this inside BeginMode3D; later
        // matrix changes do not reach the bound shader.
        Matrix4x4 mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(matModel, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
    }

    public static void EndDirect() => Rlgl.DisableShader();

    public void SetLighting(in SceneLighting lighting)
    {
        RL.SetShaderValue(Shader, _lightDirection, lighting.LightDirectionGl, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _lightColor, lighting.LightColor, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _ambientColor, lighting.Ambient, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _skyTop, lighting.SkyTop, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _skyBottom, lighting.SkyBottom, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, _viewportHeight, lighting.ViewportHeight, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, _fogRange, lighting.FogRange, ShaderUniformDataType.Vec2);
        RL.SetShaderValue(Shader, _fogArea, lighting.FogAreaGl, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, _fogAreaFade, lighting.FogAreaFade, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, _viewPosition, lighting.EyeGl, ShaderUniformDataType.Vec3);
    }

    public void Dispose()
    {
        // The material shares the shader: unload the shader once and free only the material's map array.
        RL.UnloadShader(Shader);
        // A texture set through WithColorAndTexture is not unloaded here; it stays with its owner.
        RL.MemFree(_material.Maps);
    }
}
