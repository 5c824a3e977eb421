using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.World;

namespace Dunmarrow.Bench.Perks;

/// <summary>The area perks' query for up to twenty voxel objects in a sphere, in a town as large as the largest level
/// (132 objects, 44,352 pieces), at the radii the perks reach at their top stage once the tornado has grown. The
/// baseline is the former form: every piece in the sphere gathered into a buffer, then folded to one per object.</summary>
[MemoryDiagnoser]
public class AreaPerkQueryBench
{
    private const int Columns = 12;
    private const int Rows = 11;

    private readonly Collider[] _raw = new Collider[1 << 17];
    private readonly VoxelObject[] _objects = new VoxelObject[IntermittentAreaDamagingActivePerk.MaxObjectsPerQuery];
    private TestWorld _world = null!;

    [Params(5f, 20f, 60f)]
    public float Radius { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        HeadlessTownScene.InstallModules();
        HeadlessTownScene.CreateGround(400f);
        GameObject template = HeadlessTownScene.CreateBoxTemplate("House", 7, 8, 6, 100f);
        for (int row = 0; row < Rows; row++)
        {
            for (int column = 0; column < Columns; column++)
            {
                HeadlessTownScene.PlaceObject(template, new Vector3(column * 4f - 22f, 0f, row * 4f - 20f));
            }
        }
        _world.Step(1f / 60f);
        int found = IntermittentAreaDamagingActivePerk.SphereCastForVoxelObject(Vector3.Zero, Radius).Count;
        int former = GatherThenFold();
        if (found != former)
        {
            throw new InvalidOperationException("The visiting query found " + found + " objects, the former form " + former + ".");
        }
        Console.WriteLine(FormattableString.Invariant($"// radius {Radius}: {Engine.Physics.OverlapSphere(Vector3.Zero, Radius, _raw, Mask)} pieces in the sphere, {found} objects kept"));
    }

    private static int Mask => GameConfig.Instance.VoxelObjectLayerMask;

    [Benchmark(Baseline = true)]
    public int GatherThenFold()
    {
        int raw = Engine.Physics.OverlapSphere(Vector3.Zero, Radius, _raw, Mask);
        int count = 0;
        for (int i = 0; i < raw && count < _objects.Length; i++)
        {
            VoxelObject? owner = IntermittentAreaDamagingActivePerk.VoxelObjectOf(_raw[i]);
            if (owner is null || Array.IndexOf(_objects, owner, 0, count) >= 0)
            {
                continue;
            }
            _objects[count++] = owner;
        }
        Array.Clear(_raw, 0, raw);
        return count;
    }

    [Benchmark]
    public int FoldWhileVisiting() => IntermittentAreaDamagingActivePerk.SphereCastForVoxelObject(Vector3.Zero, Radius).Count;

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
