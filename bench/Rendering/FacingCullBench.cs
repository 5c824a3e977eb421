using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;

namespace Dunmarrow.Bench.Rendering;

/// <summary>The renderer's per-frame facing test for a town's static batches (the largest level shows up to 132
/// objects), and meshing one object with the facing ranges recorded: both run on the render thread, so neither may
/// allocate.</summary>
[MemoryDiagnoser]
public class FacingCullBench
{
    private const int Objects = 132;
    private readonly VoxelMesher _mesher = new();
    private readonly VoxelMesh _mesh = new();
    private BatchPiece[] _pieces = null!;
    private float[][] _planes = null!;
    private Matrix4x4[] _worlds = null!;
    private Vector3 _eye;

    [GlobalSetup]
    public void Setup()
    {
        var pieces = new List<BatchPiece>();
        for (int x = 0; x < 10; x++)
        {
            for (int y = 0; y < 10; y++)
            {
                for (int z = 0; z < 10; z++)
                {
                    // A stepped house: higher towards one side, so every facing has faces on several planes.
                    if (y > x + 2)
                    {
                        continue;
                    }
                    uint color = (uint)(0xFF000000 | (uint)((x / 3 + y / 4) % 4 * 60));
                    pieces.Add(new BatchPiece(new Vector3(x + 0.5f, y + 0.5f, z + 0.5f) * 0.2f, new Vector3(0.2f), color));
                }
            }
        }
        _pieces = pieces.ToArray();
        _mesher.Build(_pieces, 0f, _mesh);
        _planes = new float[Objects][];
        _worlds = new Matrix4x4[Objects];
        for (int i = 0; i < Objects; i++)
        {
            _planes[i] = new float[VoxelMesh.DirectionCount];
            for (int d = 0; d < VoxelMesh.DirectionCount; d++)
            {
                _planes[i][d] = _mesh.GetDirection(d).Plane;
            }
            _worlds[i] = Matrix4x4.CreateRotationY(i * 0.3f) * Matrix4x4.CreateTranslation((i % 12) * 6f - 36f, 0f, (i / 12) * 6f - 30f);
        }
        _eye = new Vector3(0f, 18f, -40f);
    }

    /// <summary>What the renderer does per visible batch: the eye into the batch's space, then six plane tests.</summary>
    [Benchmark]
    public int FacingsSeenBy132Objects()
    {
        int seen = 0;
        for (int i = 0; i < Objects; i++)
        {
            Matrix4x4.Invert(_worlds[i], out Matrix4x4 toLocal);
            seen += VoxelFacings.SeenFrom(Vector3.Transform(_eye, toLocal), _planes[i]);
        }
        return seen;
    }

    [Benchmark]
    public int MeshSteppedObjectWithFacings()
    {
        _mesher.Build(_pieces, 0f, _mesh);
        return _mesh.GetDirection(2).QuadCount;
    }
}
