using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>What the backend draws for one camera in one frame, built without allocation into reused arrays:
/// instanced groups of plain renderers (one per mesh and material), static batches, particles and world texts.
/// Renderers and batches outside the camera's frustum or culling mask are left out.</summary>
public sealed class DrawList
{
    private DrawGroup[] _visibleGroups = new DrawGroup[16];
    private StaticBatchDrawItem[] _batches = new StaticBatchDrawItem[16];
    private ParticleDrawItem[] _particles = new ParticleDrawItem[256];
    private WorldTextItem[] _texts = new WorldTextItem[32];

    // Instance room made while a level loads for the renderers that will leave static batches in play (a town's shed
    // pieces), handed to the first group such a renderer joins; null once taken.
    private Matrix4x4[]? _spareMatrices;
    private Vector4[]? _spareColors;

    public Frustum Frustum { get; private set; }

    public Camera? Camera { get; private set; }

    /// <summary>Groups with at least one visible instance.</summary>
    public ReadOnlySpan<DrawGroup> Groups => new(_visibleGroups, 0, GroupCount);

    public int GroupCount { get; private set; }

    public ReadOnlySpan<StaticBatchDrawItem> Batches => new(_batches, 0, BatchCount);

    public int BatchCount { get; private set; }

    public ReadOnlySpan<ParticleDrawItem> Particles => new(_particles, 0, ParticleCount);

    public int ParticleCount { get; private set; }

    /// <summary>Particles the list holds without growing.</summary>
    internal int ParticleCapacity => _particles.Length;

    public ReadOnlySpan<WorldTextItem> WorldTexts => new(_texts, 0, WorldTextCount);

    public int WorldTextCount { get; private set; }

    /// <summary>Instances over all groups.</summary>
    public int InstanceCount { get; private set; }

    internal void Build(Camera camera, RenderWorld world)
    {
        Camera = camera;
        Frustum frustum = Frustum.FromCamera(camera);
        Frustum = frustum;
        int mask = camera.cullingMask;
        BuildGroups(world, frustum, mask);
        BuildBatches(world, frustum, mask);
        ParticleCount = 0;
        // Room for every particle the effects can hold: one more effect firing never grows it.
        if (_particles.Length < world.Particles.StoreCapacity)
        {
            Array.Resize(ref _particles, Math.Max(world.Particles.StoreCapacity, _particles.Length + _particles.Length / 2));
        }
        world.Particles.AppendDrawItems(this);
        WorldTextCount = 0;
        // One text per floating number: sized to their room, adding them never grows the array.
        if (_texts.Length < world.FloatingNumbers.Capacity)
        {
            Array.Resize(ref _texts, world.FloatingNumbers.Capacity);
        }
        world.FloatingNumbers.AppendDrawItems(this);
    }

    /// <summary>Instances the room made in advance holds; 0 when there is none (never made, or taken by a group).</summary>
    public int SpareInstanceRoom => _spareMatrices?.Length ?? 0;

    /// <summary>Makes room for <paramref name="count"/> instances of one group ahead of play, so that the group the
    /// pieces leaving static batches join does not grow while they leave (<see cref="OfferSpareRoom"/>).</summary>
    internal void ReserveInstances(int count)
    {
        if (count > SpareInstanceRoom)
        {
            _spareMatrices = new Matrix4x4[count];
            _spareColors = new Vector4[count];
        }
    }

    /// <summary>A renderer that left a static batch joined <paramref name="group"/>: the group takes the room made in
    /// advance unless it already holds as much.</summary>
    internal void OfferSpareRoom(DrawGroup? group)
    {
        if (group is null || _spareMatrices is null || group.Capacity >= _spareMatrices.Length)
        {
            return;
        }
        group.Adopt(_spareMatrices, _spareColors!);
        _spareMatrices = null;
        _spareColors = null;
    }

    internal void AddParticle(in ParticleDrawItem item)
    {
        if (ParticleCount == _particles.Length)
        {
            Array.Resize(ref _particles, _particles.Length * 2);
        }
        _particles[ParticleCount++] = item;
    }

    internal void AddWorldText(in WorldTextItem item)
    {
        if (WorldTextCount == _texts.Length)
        {
            Array.Resize(ref _texts, _texts.Length * 2);
        }
        _texts[WorldTextCount++] = item;
    }

    private void BuildGroups(RenderWorld world, in Frustum frustum, int mask)
    {
        IReadOnlyList<DrawGroup> groups = world.Groups;
        for (int i = 0; i < groups.Count; i++)
        {
            DrawGroup group = groups[i];
            group.Clear();
            // No more instances than renderers can be visible: sized here, filling the group never grows it.
            group.EnsureCapacity(group.RendererCount);
        }
        InstanceCount = world.PlainRenderers.AppendVisible(frustum, mask);
        if (_visibleGroups.Length < groups.Count)
        {
            _visibleGroups = new DrawGroup[Math.Max(groups.Count, _visibleGroups.Length * 2)];
        }
        int visible = 0;
        for (int i = 0; i < groups.Count; i++)
        {
            if (groups[i].Count > 0)
            {
                _visibleGroups[visible++] = groups[i];
            }
        }
        Array.Clear(_visibleGroups, visible, GroupCount > visible ? GroupCount - visible : 0);
        GroupCount = visible;
    }

    private void BuildBatches(RenderWorld world, in Frustum frustum, int mask)
    {
        ReadOnlySpan<StaticBatchRoot> batches = world.Batches;
        // Sized to every batch, not to the visible ones: a town coming into view must not grow it.
        if (_batches.Length < batches.Length)
        {
            Array.Resize(ref _batches, batches.Length);
        }
        int count = 0;
        for (int i = 0; i < batches.Length; i++)
        {
            StaticBatchRoot batch = batches[i];
            if (batch.PieceCount == 0 || (mask & (1 << batch.GameObject.Layer)) == 0)
            {
                continue;
            }
            RefreshPlacement(batch);
            if (!frustum.IntersectsSphere(batch._worldCenter, batch._worldRadius))
            {
                continue;
            }
            if (count == _batches.Length)
            {
                Array.Resize(ref _batches, _batches.Length * 2);
            }
            _batches[count++] = new StaticBatchDrawItem(batch, batch.Version, batch._worldMatrix, batch.Material);
        }
        Array.Clear(_batches, count, BatchCount > count ? BatchCount - count : 0);
        BatchCount = count;
    }

    private static void RefreshPlacement(StaticBatchRoot batch)
    {
        Transform transform = batch.Transform;
        int version = transform.Version;
        if (version == batch._placementVersion && batch.Version == batch._placementBatchVersion)
        {
            return;
        }
        batch._placementVersion = version;
        batch._placementBatchVersion = batch.Version;
        Matrix4x4 matrix = transform.LocalToWorldMatrix;
        BoundingBox local = batch.LocalBounds;
        batch._worldMatrix = matrix;
        batch._worldCenter = Vector3.Transform(local.Center, matrix);
        float scaleX = new Vector3(matrix.M11, matrix.M12, matrix.M13).LengthSquared();
        float scaleY = new Vector3(matrix.M21, matrix.M22, matrix.M23).LengthSquared();
        float scaleZ = new Vector3(matrix.M31, matrix.M32, matrix.M33).LengthSquared();
        batch._worldRadius = local.Extents.Length() * MathF.Sqrt(MathF.Max(scaleX, MathF.Max(scaleY, scaleZ)));
    }
}
