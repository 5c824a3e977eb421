using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.World;

namespace Dunmarrow.Bench.World;

/// <summary>Five seconds of shedding in a town of 16 crates of 1,000 pieces: every frame one crate loses enough
/// health to shed about 8 pieces, which fall under physics, land on the ground or on each other and freeze 7 s
/// later. With <see cref="Reserve"/> the town made, as a level does while it loads, what shedding takes in play
/// (<see cref="VoxelObject.ReserveForShedding"/>). One operation is 300 frames at 60 fps; the allocation column
/// divided by 300 is the allocation per frame.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5)]
public class ShedAllocationBench
{
    private const int Crates = 16;
    private const int CrateSide = 10;
    private const int Frames = 300;
    private const float FrameDelta = 1f / 60f;

    private TestWorld _world = null!;
    private readonly VoxelObject[] _crates = new VoxelObject[Crates];
    private int _next;

    [Params(false, true)]
    public bool Reserve { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _world = new TestWorld();
        HeadlessTownScene.InstallModules();
        HeadlessTownScene.CreateGround(200f);
        GameObject template = HeadlessTownScene.CreateBoxTemplate("Crate", CrateSide, CrateSide, CrateSide, 1000f);
        for (int i = 0; i < Crates; i++)
        {
            _crates[i] = HeadlessTownScene.PlaceObject(template, new Vector3(i % 4 * 6f, 0f, i / 4 * 6f));
        }
        if (Reserve)
        {
            VoxelObject.ReserveForShedding(_crates[0].Transform, Crates * CrateSide * CrateSide * CrateSide);
        }
        _next = 0;
        _world.StepFrames(2, FrameDelta);
    }

    [Benchmark]
    public void FiveSecondsOfShedding()
    {
        for (int frame = 0; frame < Frames; frame++)
        {
            VoxelObject crate = _crates[_next];
            _next = (_next + 1) % Crates;
            if (crate.IsPresent())
            {
                crate.Damage(8f);
            }
            _world.Step(FrameDelta);
        }
    }

    [IterationCleanup]
    public void Cleanup() => _world.Dispose();
}
