using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Core;

/// <summary>Taking one of many objects from the scene's root or from a holder of many pieces and putting it back, as
/// a tornado collects shed pieces lying at the root and pieces of a wrecked object. The objects are spread over a
/// large heap (filler between them), as a played town's are, so a search that loads each object it passes misses the
/// cache.</summary>
[MemoryDiagnoser]
public class ReparentBenchmarks
{
    private const int Roots = 8000;
    private const int Pieces = 1000;
    private TestWorld? _world;
    private Transform? _holder;
    private Transform? _pivot;
    private Transform[] _roots = Array.Empty<Transform>();
    private Transform[] _pieces = Array.Empty<Transform>();
    private readonly List<byte[]> _filler = new();
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        _pivot = new GameObject("pivot").Transform;
        _holder = new GameObject("holder").Transform;
        _roots = new Transform[Roots];
        for (int i = 0; i < Roots; i++)
        {
            _roots[i] = new GameObject("shed").Transform;
            _filler.Add(new byte[2048]);
        }
        _pieces = new Transform[Pieces];
        for (int i = 0; i < Pieces; i++)
        {
            _pieces[i] = new GameObject("piece").Transform;
            _pieces[i].SetParent(_holder, false);
            _filler.Add(new byte[2048]);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    /// <summary>A root taken under the pivot and back to the root.</summary>
    [Benchmark]
    public void RootAndBack()
    {
        _next = (_next + 3571) % Roots;
        Transform shed = _roots[_next];
        shed.SetParent(_pivot, true);
        shed.SetParent(null, true);
    }

    /// <summary>The root that came back last taken under the pivot and back: shed pieces are collected soon after they
    /// fall.</summary>
    [Benchmark]
    public void LatestRootAndBack()
    {
        Transform shed = _roots[0];
        shed.SetParent(_pivot, true);
        shed.SetParent(null, true);
    }

    /// <summary>A piece taken from its holder and put back.</summary>
    [Benchmark]
    public void PieceAndBack()
    {
        _next = (_next + 397) % Pieces;
        Transform piece = _pieces[_next];
        piece.SetParent(_pivot, true);
        piece.SetParent(_holder, true);
    }
}
