using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Soft dark discs on the ground under voxel objects, loose and flying pieces and the tornado, written as quads into
/// one stream mesh whose alpha falls off smoothly from each centre. A shadow is cast along the light, grows and fades as its caster rises, and is
/// dropped once the caster is too high to matter.</summary>
internal sealed unsafe class BlobShadows : IDisposable
{
    /// <summary>Height above the ground where a shadow has faded out.</summary>
    private const float FadeHeight = 9f;
    private const float GroundLift = 0.03f;
    private const float OpaqueStrength = 0.5f;
    private const float TranslucentStrength = 0.2f;
    private const float ObjectStrength = 0.55f;

    private readonly Shader _shader;
    private readonly StreamQuads _quads = new();
    private RlMaterial _material;
    /// <summary>Per shadow: ground point X and Z, half the side, strength.</summary>
    private Vector4[] _shadows = new Vector4[512];
    private int _count;
    private Vector2 _lean;

    public BlobShadows()
    {
        _shader = RL.LoadShaderFromMemory(Shaders.ShadowVertex, Shaders.ShadowFragment);
        if (!RL.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The blob-shadow shader did not compile on this OpenGL driver; see the log above.");
        }
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = new Color(34, 44, 58, 255);
    }

    public int Count => _count;

    /// <summary>Room for <paramref name="count"/> shadows a frame without growing.</summary>
    public void Reserve(int count)
    {
        if (count > _shadows.Length)
        {
            Array.Resize(ref _shadows, count);
        }
    }

    /// <summary>Starts a frame's shadows; <paramref name="lightDirection"/> (engine space, pointing from the light)
    /// sets which way they are cast.</summary>
    public void Begin(Vector3 lightDirection)
    {
        _count = 0;
        float down = MathF.Max(-lightDirection.Y, 0.35f);
        // Half the true projection: shadows lean with the light without sliding far from tall casters.
        _lean = new Vector2(lightDirection.X, lightDirection.Z) / down * 0.5f;
    }

    /// <summary>A shadow under a static voxel object whose world bounds are given.</summary>
    public void AddObject(Vector3 centre, float radiusX, float radiusZ, float height)
    {
        Add(new Vector3(centre.X, 0f, centre.Z) + Lean(height * 0.5f), MathF.Max(radiusX, radiusZ) * 1.35f + 0.2f, ObjectStrength);
    }

    /// <summary>Shadows under every instance of a group; flat meshes (ground tiles, decals) cast none.</summary>
    public void AddGroup(DrawGroup group)
    {
        BoundingBox bounds = group.Mesh.Bounds;
        Vector3 extents = bounds.Extents;
        if (extents.Y < 0.005f)
        {
            return;
        }
        // Translucent shells (the funnel, effects) flare upward: only their narrower foot darkens the ground.
        bool translucent = group.Material.transparent;
        float footprint = MathF.Max(extents.X, extents.Z) * (translucent ? 0.45f : 1f);
        float strength = translucent ? TranslucentStrength * group.Material.color.W : OpaqueStrength;
        Matrix4x4[] matrices = group.Matrices;
        int count = group.Count;
        for (int i = 0; i < count; i++)
        {
            ref readonly Matrix4x4 m = ref matrices[i];
            float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13);
            Vector3 centre = Vector3.Transform(bounds.Center, m);
            float bottom = centre.Y - extents.Y * scale;
            if (bottom > FadeHeight || centre.Y < -0.5f)
            {
                continue;
            }
            float height = MathF.Max(bottom, 0f);
            float fade = 1f - height / FadeHeight;
            float radius = footprint * scale * (1.5f + height * 0.12f);
            Add(new Vector3(centre.X, 0f, centre.Z) + Lean(height), radius, strength * fade * fade);
        }
    }

    /// <summary>Draws the collected shadows (inside the 3D pass, after the ground and before what casts them).</summary>
    public void Draw()
    {
        if (_count == 0)
        {
            return;
        }
        _quads.Begin(_count);
        for (int i = 0; i < _count; i++)
        {
            Vector4 shadow = _shadows[i];
            // GL space: Z mirrored, corners counter-clockwise seen from above.
            float x0 = shadow.X - shadow.Z;
            float x1 = shadow.X + shadow.Z;
            float z0 = -shadow.Y - shadow.Z;
            float z1 = -shadow.Y + shadow.Z;
            var strength = new Color((byte)255, (byte)255, (byte)255, (byte)Math.Clamp((int)MathF.Round(shadow.W * 255f), 0, 255));
            _quads.Set(i, new Vector3(x0, GroundLift, z1), new Vector3(x1, GroundLift, z1), new Vector3(x1, GroundLift, z0), new Vector3(x0, GroundLift, z0), Vector3.UnitY, strength);
        }
        Rlgl.DisableDepthMask();
        _quads.Draw(_material);
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        _quads.Dispose();
        RL.UnloadShader(_shader);
        RL.MemFree(_material.Maps);
    }

    private Vector3 Lean(float height) => new(_lean.X * height, 0f, _lean.Y * height);

    private void Add(Vector3 groundPoint, float radius, float strength)
    {
        if (strength <= 0.01f || radius <= 0f)
        {
            return;
        }
        if (_count == _shadows.Length)
        {
            Array.Resize(ref _shadows, _shadows.Length * 2);
        }
        _shadows[_count++] = new Vector4(groundPoint.X, groundPoint.Z, radius, strength);
    }
}
