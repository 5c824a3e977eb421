namespace Dunmarrow.Engine;

/// <summary>The engine state's clock. Times are kept in double precision and exposed as floats by <see cref="Time"/>.</summary>
internal sealed class Clock
{
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double GameTimeDouble;
    public double UnscaledTimeDouble;
    public double RealtimeSinceStartupDouble;
    public double FixedTimeDouble;
    public float FixedDeltaTime = 0.02f;
    public float TimeScale = 1f;
    public float MaximumDeltaTime = 1f / 3f;
    public int FrameCount;
    public bool InFixedStep;
    public double FixedAccumulator;

    /// <summary>Step 1 of a frame: the frame's deltas from the real time that passed.</summary>
    public void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
        }
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        RealtimeSinceStartupDouble += realDelta;
        UnscaledTimeDouble += realDelta;
        DeltaTime = Math.Min(realDelta, MaximumDeltaTime) * TimeScale;
        GameTimeDouble += DeltaTime;
        FixedAccumulator += DeltaTime;
    }
}
