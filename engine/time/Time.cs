namespace Dunmarrow.Engine;

/// <summary>Frame time. Inside the fixed phase, <see cref="DeltaTime"/> and <see cref="GameTime"/> are the fixed step's.
/// In tests and headless runs the clock is virtual and advanced by the stepper.</summary>
public static class Time
{
    private static Clock Clock => EngineState.Current.Clock;

    /// <summary>Scaled seconds since the last frame (the fixed step inside the fixed phase).</summary>
    public static float DeltaTime
    {
        get
        {
            Clock clock = Clock;
            return clock.InFixedStep ? clock.FixedDeltaTime : clock.DeltaTime;
        }
    }

    /// <summary>Real seconds since the last frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled game time since the run started (the fixed step's time inside the fixed phase).</summary>
    public static float GameTime
    {
        get
        {
            Clock clock = Clock;
            return (float)(clock.InFixedStep ? clock.FixedTimeDouble : clock.GameTimeDouble);
        }
    }

    public static float UnscaledTime => (float)Clock.UnscaledTimeDouble;

    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartupDouble;

    /// <summary>Game time of the last fixed step.</summary>
    public static float FixedTime => (float)Clock.FixedTimeDouble;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "FixedDeltaTime must be positive.");
            }
            Clock.FixedDeltaTime = value;
        }
    }

    /// <summary>1 is normal speed, 0 pauses everything that runs on scaled time.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "TimeScale must be zero or positive.");
            }
            Clock.TimeScale = value;
        }
    }

    /// <summary>Longest real delta one frame may account for; longer hitches are cut to this.</summary>
    public static float MaximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "MaximumDeltaTime must be positive.");
            }
            Clock.MaximumDeltaTime = value;
        }
    }

    /// <summary>Frames begun since the run started; 1 during the first frame.</summary>
    public static int FrameCount => Clock.FrameCount;

    public static bool InFixedStep => Clock.InFixedStep;
}
