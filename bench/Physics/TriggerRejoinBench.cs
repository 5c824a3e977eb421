using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Physics;

/// <summary>Triggers that leave and rejoin the world, as pooled projectiles and perk areas do: 40 trigger spheres
/// over a floor, each frame half of them switched off and the other half back on. One operation is one frame at 60 fps;
/// the Allocated column is what rejoining triggers make.</summary>
[MemoryDiagnoser]
public class TriggerRejoinBench
{
    private const int Triggers = 40;
    private const float FrameDelta = 1f / 60f;

    private readonly SphereCollider[] _triggers = new SphereCollider[Triggers];
    private TestWorld _world = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        for (int i = 0; i < Triggers; i++)
        {
            var area = new GameObject("area");
            area.Transform.Position = new Vector3(i % 8 * 4f - 16f, 0.5f, i / 8 * 4f - 10f);
            SphereCollider trigger = area.AddComponent<SphereCollider>();
            trigger.Radius = 1.5f;
            trigger.IsTrigger = true;
            _triggers[i] = trigger;
        }
        _world.StepFrames(2);
    }

    [Benchmark]
    public int Frame()
    {
        _frame++;
        for (int i = 0; i < Triggers; i++)
        {
            _triggers[i].Enabled = ((i + _frame) & 1) == 0;
        }
        _world.Step(FrameDelta);
        return _frame;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
