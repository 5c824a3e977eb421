using System.Diagnostics;
using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The rendering state of one engine run: enabled renderers, static batches, particle effects, floating
/// numbers and virtual cameras, and the draw list the backend reads each frame.</summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly Dictionary<long, DrawGroup> _groupsByKey = new();
    private readonly List<DrawGroup> _groups = new();
    private readonly Stack<DrawGroup> _spareGroups = new();
    private readonly List<MeshRenderer> _scratchRenderers = new();
    private readonly PlainRendererTable _plain = new();
    private StaticBatchRoot[] _batches = new StaticBatchRoot[16];
    private int _batchCount;

    public static RenderWorld Current => EngineSystems.Get<RenderWorld>();

    /// <summary>Virtual cameras and brains move cameras after every late update, so they see final target positions.</summary>
    public override int Order => 100;

    public DrawList DrawList { get; } = new();

    public FloatingNumbers FloatingNumbers { get; } = new();

    internal ParticleEffectList Particles { get; } = new();

    internal VirtualCameraList Cameras { get; } = new();

    internal AnimatorList Animators { get; } = new();

    internal List<Light> Lights { get; } = new();

    internal Vector3 AmbientColor { get; set; } = new(0.45f, 0.5f, 0.6f);

    internal bool FogEnabled { get; set; } = true;

    internal Vector3 FogColor { get; set; } = new(0.55f, 0.75f, 0.95f);

    internal float FogStart { get; set; } = 40f;

    internal float FogEnd { get; set; } = 120f;

    internal Vector3 FogAreaCentre { get; set; }

    internal Vector2 FogAreaHalfSize { get; set; }

    internal float FogAreaFade { get; set; }

    internal int FogAreaOwner { get; set; }

    /// <summary>Renderers drawn one by one (not part of a static batch).</summary>
    public int RendererCount => _plain.Count;

    public int BatchCount => _batchCount;

    /// <summary>Renderers drawn one by one that fit without growing the tables (see <see cref="ReserveRenderers"/>).</summary>
    internal int RendererCapacity => _plain.Capacity;

    /// <summary>Counts static batches enabled so far: a backend that sizes its buffers for the batches there are sees
    /// from a change that new ones came (a level loaded) without walking them every frame.</summary>
    internal int BatchAdditions { get; private set; }

    /// <summary>Every distinct mesh and material pair in use; a pair no renderer uses any more is dropped.</summary>
    public IReadOnlyList<DrawGroup> Groups => _groups;

    /// <summary>Fills <see cref="DrawList"/> for <paramref name="camera"/> and returns it.</summary>
    public DrawList BuildDrawList(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        FramePhaseTimer? timer = FramePhaseTimer.Active;
        long started = timer is null ? 0 : Stopwatch.GetTimestamp();
        DrawList.Build(camera, this);
        timer?.AddDrawList(Stopwatch.GetTimestamp() - started);
        return DrawList;
    }

    internal PlainRendererTable PlainRenderers => _plain;

    /// <summary>Makes room, while a level loads, for <paramref name="count"/> renderers drawn one by one, so that the
    /// pieces leaving static batches in play (a town's shed pieces) grow neither the table nor, in the draw list, the
    /// group they join.</summary>
    public void ReserveRenderers(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _plain.Reserve(count);
        DrawList.ReserveInstances(count);
        ReserveGroups();
    }

    /// <summary>Groups made ahead for mesh and material pairs first drawn in play (effects and projectiles switched
    /// on), each with room for <see cref="SpareGroupInstances"/> instances.</summary>
    internal const int SpareGroups = 16;

    internal const int SpareGroupInstances = 64;

    internal int SpareGroupCount => _spareGroups.Count;

    private void ReserveGroups()
    {
        _groupsByKey.EnsureCapacity(_groupsByKey.Count + SpareGroups);
        _groups.EnsureCapacity(_groups.Count + SpareGroups);
        _spareGroups.EnsureCapacity(_groups.Count + SpareGroups);
        while (_spareGroups.Count < SpareGroups)
        {
            var group = new DrawGroup();
            group.EnsureCapacity(SpareGroupInstances);
            _spareGroups.Push(group);
        }
    }

    internal ReadOnlySpan<StaticBatchRoot> Batches => new(_batches, 0, _batchCount);

    protected internal override void OnAfterUpdate()
    {
        Animators.Advance();
        Particles.Advance();
        FloatingNumbers.Advance(Time.DeltaTime);
    }

    protected internal override void OnAfterLateUpdate() => Cameras.Advance(Time.DeltaTime);

    internal void AddRenderer(MeshRenderer renderer)
    {
        StaticBatchRoot? batch = FindBatch(renderer, null);
        if (batch is not null)
        {
            batch.AddPiece(renderer);
            return;
        }
        AddPlain(renderer);
    }

    internal void RemoveRenderer(MeshRenderer renderer)
    {
        if (renderer._batch is not null)
        {
            renderer._batch.RemovePiece(renderer);
        }
        else if (renderer._slot >= 0)
        {
            RemovePlain(renderer);
        }
    }

    /// <summary>Puts an enabled renderer where it belongs now: into the nearest enabled batch above it (other than
    /// <paramref name="leaving"/>) or into plain drawing.</summary>
    internal void ResolveBatch(MeshRenderer renderer, StaticBatchRoot? leaving = null)
    {
        if (!renderer.IsActiveAndEnabled)
        {
            return;
        }
        StaticBatchRoot? batch = FindBatch(renderer, leaving);
        if (batch == renderer._batch && (batch is not null || renderer._slot >= 0))
        {
            return;
        }
        bool leftBatch = renderer._batch is not null;
        RemoveRenderer(renderer);
        if (batch is not null)
        {
            batch.AddPiece(renderer);
        }
        else
        {
            AddPlain(renderer);
            if (leftBatch)
            {
                DrawList.OfferSpareRoom(renderer._group);
            }
        }
    }

    internal void RegroupRenderer(MeshRenderer renderer)
    {
        if (renderer._batch is not null)
        {
            renderer._batch.MarkChanged();
            return;
        }
        ReleaseGroup(renderer);
        AssignGroup(renderer);
        if (renderer._slot >= 0)
        {
            _plain.SetGroup(renderer._slot, renderer._group);
        }
    }

    internal void AddBatch(StaticBatchRoot batch)
    {
        if (_batchCount == _batches.Length)
        {
            Array.Resize(ref _batches, _batches.Length * 2);
        }
        batch._slot = _batchCount;
        _batches[_batchCount++] = batch;
        BatchAdditions++;
    }

    internal void RemoveBatch(StaticBatchRoot batch)
    {
        int slot = batch._slot;
        if (slot < 0)
        {
            return;
        }
        int last = --_batchCount;
        if (slot < last)
        {
            _batches[slot] = _batches[last];
            _batches[slot]._slot = slot;
        }
        _batches[last] = null!;
        batch._slot = -1;
    }

    /// <summary>A cleared list for a one-off hierarchy walk (activation changes, not per frame).</summary>
    internal List<MeshRenderer> TakeScratchRenderers()
    {
        _scratchRenderers.Clear();
        return _scratchRenderers;
    }

    private static StaticBatchRoot? FindBatch(MeshRenderer renderer, StaticBatchRoot? leaving)
    {
        for (Transform? t = renderer.Transform; t is not null; t = t.Parent)
        {
            StaticBatchRoot? root = t.GameObject.GetComponent<StaticBatchRoot>();
            if (root is not null && root != leaving && root.IsActiveAndEnabled)
            {
                return root;
            }
        }
        return null;
    }

    private void AddPlain(MeshRenderer renderer)
    {
        AssignGroup(renderer);
        _plain.Add(renderer, renderer._group);
    }

    private void RemovePlain(MeshRenderer renderer)
    {
        _plain.Remove(renderer);
        ReleaseGroup(renderer);
    }

    private void AssignGroup(MeshRenderer renderer)
    {
        Mesh? mesh = renderer.SharedMesh;
        Material? material = renderer.SharedMaterial;
        if (mesh is null || material is null)
        {
            renderer._group = null;
            return;
        }
        long key = ((long)mesh.InstanceId << 32) | (uint)material.InstanceId;
        if (!_groupsByKey.TryGetValue(key, out DrawGroup? group))
        {
            if (_spareGroups.TryPop(out group))
            {
                group.Retarget(mesh, material);
            }
            else
            {
                group = new DrawGroup(mesh, material);
            }
            _groupsByKey.Add(key, group);
            _groups.Add(group);
        }
        group.RendererCount++;
        renderer._group = group;
    }

    private void ReleaseGroup(MeshRenderer renderer)
    {
        DrawGroup? group = renderer._group;
        if (group is null)
        {
            return;
        }
        renderer._group = null;
        if (--group.RendererCount == 0)
        {
            _groupsByKey.Remove(((long)group.Mesh.InstanceId << 32) | (uint)group.Material.InstanceId);
            _groups.Remove(group);
            // A small group is kept for the next new pair, arrays and all; a large one (a town's shed pieces) is let go
            // with its level, or every group would come to hold a level's worth of instances.
            if (group.Capacity <= SpareGroupInstances && _spareGroups.Count < SpareGroups)
            {
                group.Release();
                _spareGroups.Push(group);
            }
        }
    }
}
