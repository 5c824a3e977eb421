using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Talvane.Tests;

/// <summary>A fresh test world with the modules the framework needs bootstrapped (the event bus switches, quiet).</summary>
internal sealed class FrameworkWorld : IDisposable
{
    public FrameworkWorld(params Module[] extraModules)
    {
        World = new TestWorld();
        Config = new EventBusConfigModule { LogEmit = false };
        var modules = new Module[extraModules.Length + 1];
        modules[0] = Config;
        extraModules.CopyTo(modules, 1);
        new ModuleRegistry(modules).Bootstrap();
    }

    public TestWorld World { get; }

    public EventBusConfigModule Config { get; }

    public CaptureLogSink Logs => World.Logs;

    public void Dispose() => World.Dispose();
}
