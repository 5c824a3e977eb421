using System.Reflection;

namespace Dunmarrow.Engine.Testing;

/// <summary>A fresh engine state for one test: every static the engine owns is reset, logs are captured, and frames
/// are stepped on a virtual clock. Dispose it at the end of the test (objects are destroyed with their hooks).</summary>
public sealed class TestWorld : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    private bool _disposed;

    public TestWorld(int seed = 12345)
    {
        EngineState.Reset();
        Log.ClearSinks();
        Logs = new CaptureLogSink();
        Log.AddSink(Logs);
        Application.Reset();
        Rand.Seed(seed);
        Screen.Reset();
        Camera.ResetAll();
        StaticResets.RunAll();
        Preferences.UseStore(new MemoryPreferenceStore());
        Loop = new FrameLoop();
        EngineState.Current.RethrowExceptions = true;
        Creating?.Invoke(this);
    }

    /// <summary>Raised by every new test world after the reset: services of other assemblies use it to put
    /// their test defaults in place (for example an in-memory preference store).</summary>
    public static event Action<TestWorld>? Creating;

    public CaptureLogSink Logs { get; }

    public FrameLoop Loop { get; }

    /// <summary>When true (the default) exceptions from hooks and routines fail the step that ran them.</summary>
    public bool RethrowExceptions
    {
        get => EngineState.Current.RethrowExceptions;
        set => EngineState.Current.RethrowExceptions = value;
    }

    /// <summary>Runs one frame in which <paramref name="deltaSeconds"/> of real time passed.</summary>
    public void Step(float deltaSeconds = DefaultDelta) => Loop.RunFrame(deltaSeconds);

    public void StepFrames(int frames, float deltaSeconds = DefaultDelta)
    {
        for (int i = 0; i < frames; i++)
        {
            Loop.RunFrame(deltaSeconds);
        }
    }

    /// <summary>Steps frames of <paramref name="deltaSeconds"/> until at least <paramref name="seconds"/> of real time passed.</summary>
    public void StepSeconds(float seconds, float deltaSeconds = DefaultDelta)
    {
        int frames = (int)MathF.Ceiling(seconds / deltaSeconds - 1e-4f);
        StepFrames(Math.Max(frames, 0), deltaSeconds);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maximumFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maximumFrames = 10_000, float deltaSeconds = DefaultDelta)
    {
        for (int i = 0; i < maximumFrames; i++)
        {
            if (condition())
            {
                return i;
            }
            Loop.RunFrame(deltaSeconds);
        }
        if (condition())
        {
            return maximumFrames;
        }
        throw new TimeoutException("Condition still false after " + maximumFrames + " frames.");
    }

    /// <summary>Runs the start-up hooks of the given assemblies and loads the first scene of the build list.</summary>
    public void Start(params Assembly[] assemblies) => EngineStartup.Start(assemblies);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            EngineState.Shutdown();
        }
        finally
        {
            Log.ClearSinks();
        }
    }
}
