using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;

namespace Dunmarrow.Bench.Core;

/// <summary>The first copy of a component type (a level's first load meets a few dozen): a behaviour with plain values,
/// engine references, an array, a list and a serializable setting. Before copies began by reflection, the first one
/// built its copier as an expression tree and compiled it there: 10.5 ms for this type (24 Dec).</summary>
[MemoryDiagnoser]
public class CopierBuildBenchmarks
{
    private readonly Tower _from = new();
    private readonly Tower _to = new();

    /// <summary>What a type's first copy costs the copying thread now: its fields looked up and one copy by reflection.</summary>
    [Benchmark]
    public void FirstCopyByReflection() => FieldCopiers.Reflected(typeof(Tower))(_from, _to, new CopyContext());

    /// <summary>What a worker does for each new type: the copier emitted and run once (its first run compiles it to
    /// machine code).</summary>
    [Benchmark]
    public void EmitAndRunCopier() => FieldCopiers.Compile(typeof(Tower))(_from, _to, new CopyContext());

    [Serializable]
    public sealed class Stage
    {
        public float damage;
        public int[] counts = Array.Empty<int>();
    }

    public sealed class Tower : Behaviour
    {
        public float height = 3f;
        public int floors = 4;
        public string title = "tower";
        public Transform? top;
        public GameObject? flag;
        public Tower? neighbour;
        public int[] windows = new int[8];
        public List<Stage> stages = new();
        public Stage current = new();
        public object? anything;
        [Setting] private float sway = 0.1f;

        public float Sway => sway;
    }
}
