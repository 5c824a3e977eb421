using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>The sky gradient as a screen-filling quad at the far end of the depth range. Drawn after the opaque world
/// with the depth test on, it shades only the pixels where sky shows, not the whole screen under the town. Its colour
/// comes from the same screen height and uniforms as the fog's, so far ground melts into it without a seam.</summary>
internal sealed class SkyBackdrop : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            // Just in front of the cleared depth: passes only where nothing was drawn.
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        uniform float viewportHeight;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(skyBottom, skyTop, clamp(gl_FragCoord.y / viewportHeight, 0.0, 1.0)), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _skyTop;
    private readonly int _skyBottom;
    private readonly int _viewportHeight;

    public SkyBackdrop()
    {
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (!RL.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The sky shader did not compile on this OpenGL driver; see the log above.");
        }
        _skyTop = RL.GetShaderLocation(_shader, "skyTop");
        _skyBottom = RL.GetShaderLocation(_shader, "skyBottom");
        _viewportHeight = RL.GetShaderLocation(_shader, "viewportHeight");
    }

    /// <summary>Fills what is still empty with the gradient (the whole view when nothing was drawn yet).</summary>
    public void Draw(in SceneLighting lighting)
    {
        RL.SetShaderValue(_shader, _skyTop, lighting.SkyTop, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _skyBottom, lighting.SkyBottom, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _viewportHeight, lighting.ViewportHeight, ShaderUniformDataType.Float);
        RL.BeginShaderMode(_shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        RL.EndShaderMode();
    }

    public void Dispose() => RL.UnloadShader(_shader);
}
