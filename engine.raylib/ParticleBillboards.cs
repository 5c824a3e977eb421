using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Particles as soft round billboards: one upright quad per particle along the camera's right and the world's
/// up axis (as raylib's own billboards stand), written straight into a stream mesh and drawn in one call, with the
/// soft dot worked out per pixel instead of sampled from a texture.</summary>
internal sealed unsafe class ParticleBillboards : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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
    private RlMaterial _material;
    private readonly StreamQuads _quads = new();
    private int[] _shown = new int[256];

    public ParticleBillboards()
    {
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        if (!RL.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The particle shader did not compile on this OpenGL driver; see the log above.");
        }
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public int DrawCalls => _quads.DrawCalls;

    /// <summary>Particles the last <see cref="Draw"/> sent: those in view and not faded to nothing.</summary>
    public int Drawn { get; private set; }

    /// <summary>Draws the particles (inside the 3D pass, depth writes off). <paramref name="cameraRightGl"/> is the
    /// view's right direction in GL space; particles outside <paramref name="frustum"/> (engine space) are left out.
    /// <paramref name="room"/> is what the draw list can hold.</summary>
    public void Draw(ReadOnlySpan<ParticleDrawItem> particles, int room, Vector3 cameraRightGl, in Frustum frustum)
    {
        Drawn = 0;
        if (_shown.Length < particles.Length)
        {
            // As many as the draw list holds (sized to every effect's store), so later bursts never grow it.
            _shown = new int[Math.Max(Math.Max(particles.Length, room), _shown.Length * 2)];
        }
        int count = 0;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly ParticleDrawItem particle = ref particles[i];
            // Below two steps of 255 a dot adds nothing the eye or an 8-bit target keeps; at the end of their lives
            // many particles sit there, still costing their full quad of blended pixels.
            if (particle.Color.W * 255f < 1.5f || !frustum.IntersectsSphere(particle.Position, particle.Size * 0.71f))
            {
                continue;
            }
            _shown[count++] = i;
        }
        if (count == 0)
        {
            return;
        }
        _quads.Begin(count);
        Vector3 normal = Vector3.Normalize(Vector3.Cross(cameraRightGl, Vector3.UnitY));
        for (int q = 0; q < count; q++)
        {
            ref readonly ParticleDrawItem particle = ref particles[_shown[q]];
            Vector3 centre = WorldSpace.ToGl(particle.Position);
            Vector3 right = cameraRightGl * (particle.Size * 0.5f);
            var up = new Vector3(0f, particle.Size * 0.5f, 0f);
            _quads.Set(q, centre - right - up, centre + right - up, centre + right + up, centre - right + up, normal, Renderer.ToColor(particle.Color));
        }
        // Seen from either side: the quads turn with the camera, so their winding says nothing.
        Rlgl.DisableBackfaceCulling();
        _quads.Draw(_material);
        Rlgl.EnableBackfaceCulling();
        Drawn = count;
    }

    public void Dispose()
    {
        _quads.Dispose();
        RL.UnloadShader(_shader);
        RL.MemFree(_material.Maps);
    }
}
