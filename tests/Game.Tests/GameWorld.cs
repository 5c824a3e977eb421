using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Tests;

/// <summary>A fresh test world with an in-memory save store and the world's configuration modules.</summary>
internal sealed class GameWorld : IDisposable
{
    public GameWorld()
    {
        World = new TestWorld();
        Preferences.UseStore(new MemoryPreferenceStore());
        HeadlessTownScene.InstallModules();
    }

    public TestWorld World { get; }

    public CaptureLogSink Logs => World.Logs;

    public void Dispose() => World.Dispose();
}
