/*
 * Measures how static batches catch up after their pieces change. Setup builds the houses once,
 * steps the world and reads every batch, so the first read falls outside the measurement. Each
 * benchmark call then advances _round, picks three pieces per house from it, changes them and
 * calls RefreshAll. No world step comes between the changes and the reads, so the refresh has to
 * happen in the reads themselves to be counted.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Rendering;

/// <summary>Twenty buildings of 500 pieces each in static batches, as an area perk's action leaves them: each sheds
/// a piece (and it comes back, so every iteration sees the same town), moves one and recolours one, then the draw list
/// reads each batch's pieces and bounds.</summary>
[MemoryDiagnoser]
public class StaticBatchRefreshBench
{
    private const int Buildings = 20;
    private const int PiecesPerBuilding = 500;

    private TestWorld _world = null!;
    private StaticBatchRoot[] _roots = null!;
    /// <summary>
    /// Indexed by building, then by piece, in step with _roots.
    /// </summary>
    private GameObject[][] _pieces = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        Mesh mesh = Mesh.CreateCube(0.2f);
        var material = new Material("Voxel", Vector4.One);
        _roots = new StaticBatchRoot[Buildings];
        _pieces = new GameObject[Buildings][];
        for (int b = 0; b < Buildings; b++)
        {
            var root = new GameObject("House " + b);
            root.Transform.Position = new Vector3(b * 5f, 0f, 0f);
            _roots[b] = root.AddComponent<StaticBatchRoot>();
            var parent = new GameObject("Pieces");
            parent.Transform.SetParent(root.Transform);
            _pieces[b] = new GameObject[PiecesPerBuilding];
            for (int i = 0; i < PiecesPerBuilding; i++)
            {
                var piece = new GameObject("Piece");
                piece.Transform.SetParent(parent.Transform);
                // Fills a block 10 wide, 5 high and 10 deep at a spacing of 0.2: piece 237 gets
                // (7, 2, 3) * 0.2.
                piece.Transform.LocalPosition = new Vector3(i % 10, i / 100, i / 10 % 10) * 0.2f;
                piece.AddComponent<MeshFilter>().SharedMesh = mesh;
                piece.AddComponent<MeshRenderer>().SharedMaterial = material;
                _pieces[b][i] = piece;
            }
        }
        _world.Step(1f / 60f);
        RefreshAll();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public float ShedMoveRecolourThenRead()
    {
        _round++;
        // Rounds walk through the piece numbers and wrap, and the offsets 7 and 13 below keep the
        // three chosen pieces distinct. In round 495 piece 495 is shed, piece 2 moved and piece 8
        // recoloured.
        int index = _round % PiecesPerBuilding;
        float lift = (_round & 1) == 0 ? 0.2f : -0.2f;
        var color = new Vector4(_round % 2, 0.5f, 0.5f, 1f);
        for (int b = 0; b < Buildings; b++)
        {
            GameObject[] pieces = _pieces[b];
            // Both switches happen before the batch is read, so the house is back to 500 active
            // pieces by then.
            pieces[index].SetActive(false);
            pieces[index].SetActive(true);
            pieces[(index + 7) % PiecesPerBuilding].Transform.LocalPosition += new Vector3(0f, lift, 0f);
            pieces[(index + 13) % PiecesPerBuilding].GetComponent<MeshRenderer>()!.SetColorOverride(color);
        }
        return RefreshAll();
    }

    /// <summary>
    /// Reads bounds and pieces of every batch and folds them into one number, which the benchmark
    /// returns so that the reads can't be optimised away.
    /// </summary>
    private float RefreshAll()
    {
        float sum = 0f;
        for (int b = 0; b < Buildings; b++)
        {
            sum += _roots[b].LocalBounds.Max.Y + _roots[b].GetPieces().Length;
        }
        return sum;
    }
}
