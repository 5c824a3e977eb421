using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Bench.Sdk;

/// <summary>One headless frame with the debug gesture armed, idle and with a tap that misses the corner, against
/// the same frame without the trigger: the trigger must add no allocation per frame.</summary>
[MemoryDiagnoser]
public class SecretTriggerFrameBench
{
    private TestWorld? _world;

    [Params(false, true)]
    public bool Armed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        new ModuleRegistry(new EventBusConfigModule { LogEmit = false }).Bootstrap();
        if (Armed)
        {
            Application.IsDevelopmentBuild = true;
            GameObject template = GameObject.CreateTemplate("Trigger");
            DebugMenuSecretTrigger trigger = template.AddComponent<DebugMenuSecretTrigger>();
            trigger.clickCount = 5;
            trigger.duration = 2f;
            EngineObject.Instantiate(template);
        }
        _world.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _world?.Dispose();

    [Benchmark]
    public void IdleFrame() => _world!.Step();

    [Benchmark]
    public void FrameWithMissedTap()
    {
        Input.Feed.Tap(0, new Vector2(300f, 300f));
        _world!.Step();
    }
}
