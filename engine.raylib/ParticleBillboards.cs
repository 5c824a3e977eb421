using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Particles as soft round billboards in one instanced draw: each instance carries its position, size and
/// colour, and the vertex shader turns a unit quad to face the camera. Billboards stand upright (they turn about the
/// world's up axis only), as raylib's own billboards do. Building the quads on the GPU spares a call into raylib and
/// four vertices written on the CPU per particle.</summary>
internal sealed unsafe class ParticleBillboards : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 cameraRight;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            // Column 0: centre and size; column 1: colour.
            vec4 placement = instanceTransform[0];
            vec3 corner = placement.xyz + (cameraRight * vertexPosition.x + vec3(0.0, -vertexPosition.z, 0.0)) * placement.w;
            fragTexCoord = vertexTexCoord;
            fragColor = clamp(instanceTransform[1], 0.0, 1.0);
            gl_Position = mvp * vec4(corner, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            // Solid in the inner fifth of the radius, then fading linearly to nothing at the rim.
            float r = length(fragTexCoord * 2.0 - 1.0);
            float alpha = 1.0 - clamp((r - 0.2) / 0.8, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * alpha);
        }
        """;

    private readonly Shader _shader;
    private readonly int _cameraRight;
    private readonly Raylib_cs.Mesh _quad;
    private RlMaterial _material;
    private Matrix4x4[] _instances = new Matrix4x4[1024];

    public ParticleBillboards()
    {
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (!RL.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The particle shader did not compile on this OpenGL driver; see the log above.");
        }
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_shader, "instanceTransform");
        _cameraRight = RL.GetShaderLocation(_shader, "cameraRight");
        // A unit quad in x and z about the origin; the shader stands it up along the camera's right and the world's up.
        _quad = RL.GenMeshPlane(1f, 1f, 1, 1);
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Draws the particles (inside the 3D pass, depth writes off). <paramref name="cameraRightGl"/> is the
    /// view's right direction in GL space.</summary>
    public void Draw(ReadOnlySpan<ParticleDrawItem> particles, Vector3 cameraRightGl)
    {
        int count = particles.Length;
        if (count == 0)
        {
            return;
        }
        if (_instances.Length < count)
        {
            _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
        }
        for (int i = 0; i < count; i++)
        {
            ref readonly ParticleDrawItem particle = ref particles[i];
            Vector3 at = WorldSpace.ToGl(particle.Position);
            Vector4 color = particle.Color;
            // raylib hands the shader each matrix column by column: column 0 is M11, M21, M31, M41.
            _instances[i] = new Matrix4x4(
                at.X, color.X, 0f, 0f,
                at.Y, color.Y, 0f, 0f,
                at.Z, color.Z, 0f, 0f,
                particle.Size, color.W, 0f, 0f);
        }
        RL.SetShaderValue(_shader, _cameraRight, cameraRightGl, ShaderUniformDataType.Vec3);
        // Seen from either side: the quads are turned to the camera in the shader, so their winding says nothing.
        Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* pointer = _instances)
        {
            RL.DrawMeshInstanced(_quad, _material, pointer, count);
        }
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        RL.UnloadMesh(_quad);
        RL.UnloadShader(_shader);
        RL.MemFree(_material.Maps);
    }
}
