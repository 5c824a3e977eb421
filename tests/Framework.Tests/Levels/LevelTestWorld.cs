using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Talvane.Tests.Levels;

/// <summary>A fresh test world in which the level modules are bootstrapped after <c>beforeBootstrap</c> has had its
/// say (seeding the preference store as an earlier run would have left it, adding scenes to the build list).</summary>
internal sealed class LevelTestWorld : IDisposable
{
    public LevelTestWorld(Module database, Module loader, Action? beforeBootstrap = null, bool bootstrap = true)
    {
        World = new TestWorld();
        beforeBootstrap?.Invoke();
        Manager = new ProgressionManager();
        Registry = new ModuleRegistry(new EventBusConfigModule { LogEmit = false }, new LevelServiceLocator(), Manager, loader, database);
        if (bootstrap)
        {
            Registry.Bootstrap();
        }
        Recorder = new LevelEventRecorder();
    }

    public TestWorld World { get; }

    public ModuleRegistry Registry { get; }

    public ProgressionManager Manager { get; }

    public LevelEventRecorder Recorder { get; }

    public CaptureLogSink Logs => World.Logs;

    public void Dispose() => World.Dispose();
}
