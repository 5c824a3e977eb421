using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlCamera = Raylib_cs.Camera3D;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Draws the loaded scenes through the engine's main camera: static voxel batches (one merged, face-culled mesh
/// each) and instanced groups of the other renderers (one draw per mesh and material), then the ground fading into the
/// sky gradient and the sky itself (after what covers them, so hidden pixels are never shaded), blob shadows,
/// translucent groups, particles as billboards and floating texts; then the screen UI.</summary>
public sealed unsafe class Renderer : IFrameRenderer
{
    private readonly LitShader _lit;
    private readonly LitShader _instanced;
    private readonly LitShader _groundShader;
    private readonly LitShader _flatShader;
    private readonly Dictionary<Dunmarrow.Engine.Mesh, (FlatMeshTexture? Baked, int Version)> _flat = new();
    private readonly Dictionary<Dunmarrow.Engine.Mesh, ExpandedInstances> _expanded = new();
    private readonly Shader _unlitShader;
    private RlMaterial _unlit;
    private readonly Dictionary<Dunmarrow.Engine.Mesh, (GpuMesh Mesh, int Version)> _meshes = new();
    private readonly BatchMeshCache _batches = new();
    private readonly BlobShadows _shadows;
    private readonly SkyBackdrop _sky;
    private SceneLighting _lighting;
    private readonly Raylib_cs.Mesh _ground;
    private readonly ParticleBillboards _particles;
    private readonly FontSet _fonts;
    private readonly UiRenderer _ui;
    private readonly Utf8Text _worldText = new();
    /// <summary>A gap of hidden quads up to this size between seen ones is drawn along instead of splitting the draw: a
    /// draw costs Mesa's software rasteriser about as much as a hundred culled quads.</summary>
    private const int MaximumSkippedQuads = 64;

    /// <summary>Mesh objects made ahead for meshes first drawn in play (an effect's shell, a perk's projectile).</summary>
    private const int SpareMeshes = 32;

    private Matrix4x4[] _instanceMatrices = new Matrix4x4[256];
    private Vector3? _eye;
    private float[] _batchDistances = new float[64];
    private int[] _batchOrder = new int[64];
    private int _frame;
    private int _reservedForBatchAdditions = -1;
    private readonly Stack<GpuMesh> _spareMeshes = new();
    private RenderStats _stats;
    private Vector3 _lightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));

    public Renderer(string? fontDirectory = null)
    {
        _lit = new LitShader(Shaders.LitVertex, Shaders.VertexLitFragment, false, "lit");
        _instanced = new LitShader(Shaders.InstancedVertex, Shaders.VertexLitFragment, true, "instanced");
        _groundShader = new LitShader(Shaders.PixelLitVertex, Shaders.PixelLitFragment, false, "ground");
        _flatShader = new LitShader(Shaders.FlatTexturedVertex, Shaders.FlatTexturedFragment, false, "flat textured");
        _unlitShader = RL.LoadShaderFromMemory(Shaders.UnlitVertex, Shaders.UnlitFragment);
        _unlit = RL.LoadMaterialDefault();
        _unlit.Shader = _unlitShader;
        _ground = RL.GenMeshPlane(1f, 1f, 1, 1);
        _shadows = new BlobShadows();
        _sky = new SkyBackdrop();
        _particles = new ParticleBillboards();
        _fonts = new FontSet(fontDirectory);
        _ui = new UiRenderer(_fonts);
        UiSystem.Current.FontMetrics = _ui;
    }

    /// <summary>Half the side of the ground square, in world units.</summary>
    public float GroundHalfSize { get; set; } = 200f;

    public Vector4 GroundColor { get; set; } = new(0.55f, 0.72f, 0.45f, 1f);

    /// <summary>The sky gradient of the last frame, top and bottom of the view; fog fades into it.</summary>
    public Vector3 SkyTop { get; private set; }

    public Vector3 SkyBottom { get; private set; }

    /// <summary>Draws blob shadows under voxel objects, pieces and the tornado.</summary>
    public bool BlobShadows { get; set; } = true;

    public RenderStats LastFrame => _stats;


    public void Draw()
    {
        _frame++;
        _stats = default;
        _batches.BeginFrame();
        Camera? camera = Camera.Main;
        Vector4 sky = camera?.backgroundColor ?? new Vector4(0.55f, 0.75f, 0.95f, 1f);
        SkyTop = SkyGradient.Top(sky);
        SkyBottom = SkyGradient.Bottom(sky);
        RL.ClearBackground(ToColor(sky));
        if (camera is not null)
        {
            DrawWorld(camera);
        }
        else
        {
            RL.DrawRectangleGradientV(0, 0, Screen.Width, Screen.Height, ToColor(new Vector4(SkyTop, 1f)), ToColor(new Vector4(SkyBottom, 1f)));
        }
        _ui.DrawScreenCanvases();
        _stats.DrawCalls += _ui.DrawCalls;
        _stats.BatchRebuilds = _batches.RebuildsThisFrame;
        _stats.BatchRebuildMilliseconds = _batches.RebuildMillisecondsThisFrame;
        if ((_frame & 63) == 0)
        {
            _batches.Trim(_frame);
            _ui.Trim();
        }
    }

    public void Dispose()
    {
        _batches.Dispose();
        foreach ((GpuMesh mesh, _) in _meshes.Values)
        {
            mesh.Dispose();
        }
        _meshes.Clear();
        while (_spareMeshes.Count > 0)
        {
            _spareMeshes.Pop().Dispose();
        }
        _shadows.Dispose();
        _sky.Dispose();
        RL.UnloadMesh(_ground);
        _particles.Dispose();
        _ui.Dispose();
        _fonts.Dispose();
        RL.UnloadShader(_unlitShader);
        RL.MemFree(_unlit.Maps);
        _instanced.Dispose();
        _groundShader.Dispose();
        _flatShader.Dispose();
        foreach ((FlatMeshTexture? baked, _) in _flat.Values)
        {
            baked?.Dispose();
        }
        _flat.Clear();
        foreach (ExpandedInstances expanded in _expanded.Values)
        {
            expanded.Dispose();
        }
        _expanded.Clear();
        _lit.Dispose();
    }

    private void DrawWorld(Camera camera)
    {
        RenderWorld renderWorld = RenderWorld.Current;
        DrawList list = renderWorld.BuildDrawList(camera);
        if (renderWorld.BatchAdditions != _reservedForBatchAdditions)
        {
            Reserve(renderWorld);
        }
        RlCamera view = ToCamera3D(camera);
        SetLighting(camera);
        Rlgl.SetClipPlanes(Math.Max(0.05, camera.nearClipPlane), camera.farClipPlane);
        RL.BeginMode3D(view);

        ReadOnlySpan<StaticBatchDrawItem> batches = list.Batches;
        ReadOnlySpan<DrawGroup> groups = list.Groups;
        SortNearestFirst(batches, camera.Transform.Position);
        _eye = camera.orthographic ? null : camera.Transform.Position;
        for (int n = 0; n < batches.Length; n++)
        {
            ref readonly StaticBatchDrawItem item = ref batches[_batchOrder[n]];
            BatchMeshCache.Entry entry = _batches.Get(item, _frame);
            Color tint = ToColor(item.Material?.color ?? Vector4.One);
            Matrix4x4 world = WorldSpace.ToRaylib(WorldSpace.ToGl(item.WorldMatrix));
            int facings = FacingsSeen(entry, item.WorldMatrix, camera);
            DrawBatch(entry, facings, world, tint);
            _stats.Batches++;
        }

        DrawGroups(groups, transparent: false);
        // The software rasteriser shades only what was flushed: its workers take the opaque world now, while this
        // thread still prepares the ground, shadows, translucent shells and particles (about 3 ms a frame less).
        GlFlush.Now();
        // The endless ground sits a little below y = 0, so levels' own ground meshes at y = 0 never fight with it.
        // It goes after what stands on it: the depth test then skips its costly per-pixel shading wherever it is hidden.
        RL.DrawMesh(_ground, _groundShader.WithColor(ToColor(GroundColor)),
            Matrix4x4.Transpose(Matrix4x4.CreateScale(GroundHalfSize * 2f, 1f, GroundHalfSize * 2f) * Matrix4x4.CreateTranslation(0f, -0.05f, 0f)));
        Count(2);
        _sky.Draw(_lighting);
        Count(2);
        // Shadows go on after everything opaque: the ground tiles are under them and the casters hide their own part.
        if (BlobShadows)
        {
            DrawShadows(batches, groups);
        }
        // Translucent groups last, testing depth but not writing it, so they do not hide what lies behind them.
        Rlgl.DisableDepthMask();
        DrawGroups(groups, transparent: true);
        Rlgl.EnableDepthMask();

        DrawParticles(list, view);
        _ui.DrawWorldCanvases();
        RL.EndMode3D();
        DrawWorldTexts(list, camera);
    }

    /// <summary>Sizes what drawing the world needs when new static batches came (a level loaded), so that play
    /// allocates nothing: the batch meshes (see <see cref="BatchMeshCache.Reserve"/>), the batch order, one shadow per
    /// batch and renderer, and spare mesh objects with room in the mesh tables.</summary>
    private void Reserve(RenderWorld world)
    {
        _reservedForBatchAdditions = world.BatchAdditions;
        ReadOnlySpan<StaticBatchRoot> batches = world.Batches;
        _batches.Reserve(batches);
        if (_batchOrder.Length < batches.Length)
        {
            _batchOrder = new int[batches.Length];
            _batchDistances = new float[batches.Length];
        }
        _shadows.Reserve(batches.Length + world.RendererCapacity);
        _spareMeshes.EnsureCapacity(SpareMeshes);
        while (_spareMeshes.Count < SpareMeshes)
        {
            _spareMeshes.Push(GpuMesh.Empty());
        }
        int meshes = world.Groups.Count + SpareMeshes;
        _meshes.EnsureCapacity(meshes);
        _flat.EnsureCapacity(meshes);
        _expanded.EnsureCapacity(meshes);
    }

    /// <summary>Orders the batches nearest first into <see cref="_batchOrder"/>: the rasteriser then rejects the pixels of
    /// farther buildings behind nearer ones by depth before shading them.</summary>
    private void SortNearestFirst(ReadOnlySpan<StaticBatchDrawItem> batches, Vector3 eye)
    {
        if (_batchOrder.Length < batches.Length)
        {
            _batchOrder = new int[Math.Max(batches.Length, _batchOrder.Length * 2)];
            _batchDistances = new float[_batchOrder.Length];
        }
        for (int i = 0; i < batches.Length; i++)
        {
            Vector3 centre = Vector3.Transform(batches[i].Root.LocalBounds.Center, batches[i].WorldMatrix);
            _batchOrder[i] = i;
            _batchDistances[i] = Vector3.DistanceSquared(centre, eye);
        }
        Array.Sort(_batchDistances, _batchOrder, 0, batches.Length);
    }

    /// <summary>Which facings of a batch's faces (bits by <see cref="VoxelMesh.GetDirection"/>) the eye can see: faces
    /// of a facing whose planes all lie beyond the eye are skipped before the GPU transforms them, about half of an
    /// object's faces from a raised view.</summary>
    private static int FacingsSeen(BatchMeshCache.Entry entry, in Matrix4x4 world, Camera camera)
    {
        if (camera.orthographic || !Matrix4x4.Invert(world, out Matrix4x4 toLocal))
        {
            return VoxelFacings.All;
        }
        // Which side of a plane a point lies on survives any affine map, so the test runs in the batch's own space.
        return VoxelFacings.SeenFrom(Vector3.Transform(camera.Transform.Position, toLocal), entry.DirectionPlane);
    }

    /// <summary>Draws the quads of the seen facings, chunk by chunk, facings stored next to each other in one draw.</summary>
    private void DrawBatch(BatchMeshCache.Entry entry, int facings, Matrix4x4 world, Color tint)
    {
        List<GpuMesh> chunks = entry.Chunks;
        int[] starts = entry.DirectionStart;
        int[] ends = entry.DirectionEnd;
        ReadOnlySpan<int> order = VoxelMesh.StorageOrder;
        _lit.BeginDirect(world, tint);
        for (int c = 0; c < chunks.Count; c++)
        {
            int chunkStart = c * VoxelMesh.MaximumQuadsPerChunk;
            int chunkEnd = Math.Min(entry.QuadCount, chunkStart + VoxelMesh.MaximumQuadsPerChunk);
            int runStart = -1;
            int runEnd = -1;
            for (int k = 0; k < order.Length; k++)
            {
                int d = order[k];
                int start = Math.Max(starts[d], chunkStart);
                int end = Math.Min(ends[d], chunkEnd);
                if ((facings & (1 << d)) == 0 || end <= start)
                {
                    continue;
                }
                // A few hidden quads between two seen ranges cost the rasteriser less than a second draw: drawn along,
                // they are culled as back faces.
                if (runEnd >= 0 && start - runEnd <= MaximumSkippedQuads)
                {
                    runEnd = end;
                    continue;
                }
                DrawRun(chunks[c], runStart - chunkStart, runEnd - runStart);
                runStart = start;
                runEnd = end;
            }
            DrawRun(chunks[c], runStart - chunkStart, runEnd - runStart);
        }
        LitShader.EndDirect();
    }

    private void DrawRun(GpuMesh chunk, int firstQuad, int quads)
    {
        if (quads <= 0)
        {
            return;
        }
        chunk.DrawQuads(firstQuad, quads);
        Count(quads * 2);
    }

    private void DrawGroups(ReadOnlySpan<DrawGroup> groups, bool transparent)
    {
        for (int g = 0; g < groups.Length; g++)
        {
            DrawGroup group = groups[g];
            if (group.Material.transparent != transparent)
            {
                continue;
            }
            if (!transparent && FlatFor(group.Mesh) is { } flat)
            {
                DrawFlat(group, flat);
                continue;
            }
            int count = group.Count;
            Color alpha = new(255, 255, 255, (int)Math.Clamp(group.Material.color.W * 255f, 0f, 255f));
            if (!transparent && ExpandedInstances.Suits(group.Mesh, count))
            {
                if (!_expanded.TryGetValue(group.Mesh, out ExpandedInstances? expanded))
                {
                    expanded = new ExpandedInstances(group.Mesh);
                    _expanded.Add(group.Mesh, expanded);
                }
                _stats.DrawCalls += expanded.Draw(group, _lit.WithColor(alpha), _eye);
                _stats.Triangles += expanded.LastTriangles;
                _stats.Instances += count;
                continue;
            }
            GpuMesh mesh = MeshFor(group.Mesh);
            if (_instanceMatrices.Length < count)
            {
                // As many as the group holds: it was sized for all its renderers, so it does not outgrow this.
                _instanceMatrices = new Matrix4x4[Math.Max(group.Capacity, _instanceMatrices.Length * 2)];
            }
            Matrix4x4[] matrices = group.Matrices;
            Vector4[] colors = group.Colors;
            for (int i = 0; i < count; i++)
            {
                Matrix4x4 m = WorldSpace.ToGl(matrices[i]);
                // The instance colour rides in the unused column of the row-vector matrix (the shader takes it out).
                m.M14 = colors[i].X;
                m.M24 = colors[i].Y;
                m.M34 = colors[i].Z;
                _instanceMatrices[i] = Matrix4x4.Transpose(m);
            }
            fixed (Matrix4x4* pointer = _instanceMatrices)
            {
                RL.DrawMeshInstanced(mesh.Mesh, _instanced.WithColor(alpha), pointer, count);
            }
            _stats.DrawCalls++;
            _stats.Triangles += mesh.TriangleCount * count;
            _stats.Instances += count;
        }
    }

    private void DrawShadows(ReadOnlySpan<StaticBatchDrawItem> batches, ReadOnlySpan<DrawGroup> groups)
    {
        _shadows.Begin(_lightDirection);
        for (int i = 0; i < batches.Length; i++)
        {
            StaticBatchRoot root = batches[i].Root;
            BoundingBox bounds = root.LocalBounds;
            Vector3 centre = Vector3.Transform(bounds.Center, batches[i].WorldMatrix);
            Vector3 scale = root.Transform.LossyScale;
            _shadows.AddObject(centre, bounds.Extents.X * scale.X, bounds.Extents.Z * scale.Z, bounds.Size.Y * scale.Y);
        }
        for (int g = 0; g < groups.Length; g++)
        {
            _shadows.AddGroup(groups[g]);
        }
        _shadows.Draw();
        if (_shadows.Count > 0)
        {
            Count(_shadows.Count * 2);
        }
    }

    private void DrawParticles(DrawList list, RlCamera view)
    {
        ReadOnlySpan<ParticleDrawItem> particles = list.Particles;
        if (particles.Length == 0)
        {
            return;
        }
        // Translucent: tested against depth but not written, or their clear corners would cut holes in what lies behind.
        Rlgl.DisableDepthMask();
        // The right axis raylib's look-at view uses (its billboards were placed along it).
        Vector3 right = Vector3.Normalize(Vector3.Cross(view.Up, view.Position - view.Target));
        _particles.Draw(particles, list.ParticleCapacity, right, list.Frustum);
        Rlgl.EnableDepthMask();
        if (_particles.Drawn > 0)
        {
            _stats.DrawCalls += _particles.DrawCalls;
        }
        _stats.Triangles += _particles.Drawn * 2;
        _stats.Particles = _particles.Drawn;
    }

    private void DrawWorldTexts(DrawList list, Camera camera)
    {
        ReadOnlySpan<WorldTextItem> texts = list.WorldTexts;
        for (int i = 0; i < texts.Length; i++)
        {
            ref readonly WorldTextItem text = ref texts[i];
            Vector3 screen = camera.WorldToScreenPoint(text.Position);
            if (screen.Z <= 0f)
            {
                continue;
            }
            float size = text.Size * Screen.Height / 960f;
            Font font = _fonts.Bold(size);
            _worldText.Set(text.Text);
            Vector2 extent = _worldText.Measure(font, size, 0f);
            var at = new Vector2(screen.X - extent.X * 0.5f, Screen.Height - screen.Y - extent.Y * 0.5f);
            Color color = ToColor(text.Color);
            var shade = new Color((byte)30, (byte)30, (byte)40, color.A);
            _worldText.Draw(font, at + new Vector2(2f, 2f), size, 0f, shade);
            _worldText.Draw(font, at, size, 0f, color);
        }
    }

    /// <summary>One textured quad per instance, all of a group in one draw; the instance colour tints it as it tints the
    /// mesh's vertex colours.</summary>
    private void DrawFlat(DrawGroup group, FlatMeshTexture flat)
    {
        var alpha = new Color((byte)255, (byte)255, (byte)255, ToByte(group.Material.color.W));
        int draws = flat.DrawInstances(group, _flatShader.WithColorAndTexture(alpha, flat.Texture));
        _stats.DrawCalls += draws;
        _stats.Triangles += group.Count * 2;
        _stats.Instances += group.Count;
    }

    private FlatMeshTexture? FlatFor(Dunmarrow.Engine.Mesh mesh)
    {
        if (_flat.TryGetValue(mesh, out (FlatMeshTexture? Baked, int Version) cached) && cached.Version == mesh.Version)
        {
            return cached.Baked;
        }
        cached.Baked?.Dispose();
        FlatMeshTexture? baked = FlatMeshTexture.TryBake(mesh);
        _flat[mesh] = (baked, mesh.Version);
        return baked;
    }

    private GpuMesh MeshFor(Dunmarrow.Engine.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out (GpuMesh Mesh, int Version) cached) && cached.Version == mesh.Version)
        {
            return cached.Mesh;
        }
        // A changed mesh is uploaded again into the same object.
        GpuMesh uploaded = cached.Mesh ?? (_spareMeshes.Count > 0 ? _spareMeshes.Pop() : GpuMesh.Empty());
        uploaded.UploadEngineMesh(mesh);
        _meshes[mesh] = (uploaded, mesh.Version);
        return uploaded;
    }

    private RlMaterial UnlitWithColor(Color color)
    {
        _unlit.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        return _unlit;
    }

    private void SetLighting(Camera camera)
    {
        Light? sun = Light.Main;
        Vector3 direction = sun is not null ? sun.Direction : Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
        _lightDirection = direction;
        Vector3 centre = WorldSpace.ToGl(RenderSettings.FogAreaCentre);
        Vector2 half = RenderSettings.FogAreaHalfSize;
        var lighting = new SceneLighting
        {
            LightDirectionGl = Vector3.Normalize(WorldSpace.ToGl(direction)),
            LightColor = sun is not null ? sun.color * sun.intensity : new Vector3(0.85f, 0.82f, 0.75f),
            Ambient = RenderSettings.AmbientColor,
            SkyTop = SkyTop,
            SkyBottom = SkyBottom,
            ViewportHeight = Math.Max(1, Screen.Height),
            FogRange = RenderSettings.FogEnabled ? new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd) : new Vector2(1e6f, 2e6f),
            FogAreaGl = new Vector4(centre.X, centre.Z, half.X, half.Y),
            FogAreaFade = RenderSettings.FogEnabled && RenderSettings.HasFogArea ? RenderSettings.FogAreaFade : 0f,
            EyeGl = WorldSpace.ToGl(camera.Transform.Position),
        };
        _lighting = lighting;
        _lit.SetLighting(lighting);
        _instanced.SetLighting(lighting);
        _groundShader.SetLighting(lighting);
        _flatShader.SetLighting(lighting);
    }

    private void Count(int triangles)
    {
        _stats.DrawCalls++;
        _stats.Triangles += triangles;
    }

    internal static RlCamera ToCamera3D(Camera camera)
    {
        Vector3 position = camera.Transform.Position;
        Vector3 forward = camera.Transform.Forward;
        Vector3 up = camera.Transform.Up;
        return new RlCamera
        {
            Position = WorldSpace.ToGl(position),
            Target = WorldSpace.ToGl(position + forward),
            Up = WorldSpace.ToGl(up),
            FovY = camera.orthographic ? camera.orthographicSize * 2f : camera.fieldOfView,
            Projection = camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    internal static Color ToColor(Vector4 linear)
        => new(ToByte(linear.X), ToByte(linear.Y), ToByte(linear.Z), ToByte(linear.W));

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
