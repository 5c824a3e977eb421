using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.SDK;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.ModuleManagement;

namespace Dunmarrow.Game.Tests.Sdk;

/// <summary>A fresh test world with the event bus switches registered and the repository's content as the resource
/// root, so the shipped SDK templates are the ones under test.</summary>
internal sealed class SdkWorld : IDisposable
{
    public SdkWorld()
    {
        World = new TestWorld();
        new ModuleRegistry(new EventBusConfigModule { LogEmit = false }).Bootstrap();
        Resources.SetRoots(RepositoryResources());
    }

    public TestWorld World { get; }

    public CaptureLogSink Logs => World.Logs;

    public static string RepositoryResources()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "Resources");
            if (File.Exists(Path.Combine(candidate, "ModuleRegistry.json")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("content/Resources with ModuleRegistry.json not found above " + AppContext.BaseDirectory + ".");
    }

    /// <summary>Starts the shipped SDK kit as the start-up hook does and runs its first frame.</summary>
    public void StartKit()
    {
        SdkStartup.CreatePublisherSdk();
        World.Step();
    }

    public void Emit<T>(T e) => EventBus<T>.Emit(this, e);

    public void Dispose() => World.Dispose();
}
