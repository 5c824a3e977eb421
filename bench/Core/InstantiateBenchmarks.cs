/*
 * Measures cloning a large object hierarchy, once with the destruction inside the timing and once
 * without it. Setup builds the template a single time, and both benchmarks clone from it.
 * InstantiateOnly parks its copies in _copies, which DestroyCopies empties after each iteration.
 */
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Core;

/// <summary>Copying a 200-object template (a root, 199 children with two behaviours each, references between them)
/// into the scene, and destroying the copy.</summary>
[MemoryDiagnoser]
public class InstantiateBenchmarks
{
    private TestWorld? _world;
    private GameObject? _template;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        _template = GameObject.CreateTemplate("house");
        for (int i = 1; i < 200; i++)
        {
            GameObject piece = GameObject.CreateTemplate("piece" + i);
            piece.Transform.SetParent(_template.Transform, false);
            // Spreads the pieces over a grid of 10 by 2 by 10 cells, 0.2 apart; piece 199 lands at
            // (9, 1, 9) * 0.2 = (1.8, 0.2, 1.8).
            piece.Transform.LocalPosition = new System.Numerics.Vector3(i % 10, i / 100, i / 10 % 10) * 0.2f;
            var part = piece.AddComponent<Part>();
            part.health = i;
            // Gives Instantiate 199 references that lead back into the hierarchy being cloned.
            part.owner = _template.Transform;
            piece.AddComponent<Marker>();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    private readonly List<GameObject> _copies = new();

    [Benchmark]
    public void InstantiateAndDestroy()
    {
        GameObject copy = EngineObject.Instantiate(_template!);
        EngineObject.DestroyImmediate(copy);
    }

    /// <summary>Instantiation alone: the copies are destroyed after each iteration, outside the measurement.</summary>
    [Benchmark]
    [InvocationCount(256)]
    public void InstantiateOnly() => _copies.Add(EngineObject.Instantiate(_template!));

    [IterationCleanup(Target = nameof(InstantiateOnly))]
    public void DestroyCopies()
    {
        foreach (GameObject copy in _copies)
        {
            EngineObject.DestroyImmediate(copy);
        }
        // Drops the destroyed copies so the next cleanup does not meet them again; the list keeps
        // its capacity, so later iterations add without growing it.
        _copies.Clear();
    }

    public sealed class Part : Behaviour
    {
        public float health;
        public Transform? owner;
        public int[] neighbours = new int[4];
    }

    public sealed class Marker : Behaviour
    {
        public string label = "intact";
    }
}
