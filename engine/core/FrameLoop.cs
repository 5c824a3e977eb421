namespace Dunmarrow.Engine;

/// <summary>One frame of the engine, in the fixed order: time and input, start, fixed steps, update
/// (behaviours, routines, then systems such as tweens), late update, render, end of frame (end-of-frame routines,
/// then pending destructions). The headless stepper and the window share it.</summary>
public sealed class FrameLoop
{
    /// <summary>Called in the render step (the window backend draws here); absent when headless.</summary>
    public Action? Render { get; set; }

    /// <summary>Runs one frame in which <paramref name="realDeltaSeconds"/> of real time passed.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        FramePhaseTimer? timer = FramePhaseTimer.Active;
        timer?.BeginFrame();
        EngineState state = EngineState.Current;
        Clock clock = state.Clock;
        clock.Advance(realDeltaSeconds);

        BehaviourRegistry behaviours = state.Behaviours;
        behaviours.MergeJoined();
        IReadOnlyList<EngineSystem> systems = state.SystemsInOrder;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].OnFrameStart();
        }
        state.Scenes.RunPending();

        behaviours.RunStarts();
        timer?.EndPhase(FramePhase.Input);

        RunFixedSteps(state, clock);
        timer?.EndPhase(FramePhase.Fixed);

        behaviours.Update.Run(state);
        state.Routines.RunUpdate();
        systems = state.SystemsInOrder;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].OnAfterUpdate();
        }
        timer?.EndPhase(FramePhase.Update);

        behaviours.LateUpdate.Run(state);
        systems = state.SystemsInOrder;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].OnAfterLateUpdate();
        }
        timer?.EndPhase(FramePhase.Late);

        Render?.Invoke();
        timer?.EndPhase(FramePhase.Render);

        state.Routines.RunEndOfFrame();
        state.Destruction.RunEndOfFrame();
        systems = state.SystemsInOrder;
        for (int i = 0; i < systems.Count; i++)
        {
            systems[i].OnFrameEnd();
        }
        timer?.EndPhase(FramePhase.EndOfFrame);
    }

    private static void RunFixedSteps(EngineState state, Clock clock)
    {
        float step = clock.FixedDeltaTime;
        // A small tolerance so that frames of exactly one step do not lose a step to rounding.
        while (clock.FixedAccumulator + 1e-7 >= step)
        {
            clock.FixedAccumulator -= step;
            clock.FixedTimeDouble += step;
            clock.InFixedStep = true;
            try
            {
                state.Behaviours.FixedUpdate.Run(state);
                IReadOnlyList<EngineSystem> systems = state.SystemsInOrder;
                for (int i = 0; i < systems.Count; i++)
                {
                    systems[i].OnFixedStep();
                }
                state.Routines.RunFixedStep();
            }
            finally
            {
                clock.InFixedStep = false;
            }
        }
        if (clock.FixedAccumulator < 0)
        {
            clock.FixedAccumulator = 0;
        }
    }
}
