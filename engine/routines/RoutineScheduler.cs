/*
 * Keeps started routines in one list per phase (update, end of frame, fixed step) and steps those
 * whose wait is over. Start runs a routine to its first yield at once and files it by the wait it
 * asked for. Each Run method walks its list, moving routines still waiting into a second buffer
 * and stepped ones into _incoming. The buffers are then swapped, and _incoming is sorted into the
 * lists only when no walk is running, so a list does not grow while it is iterated.
 */
using System.Collections;

namespace Dunmarrow.Engine;

/// <summary>Resumes waiting routines: those waiting on frames, time, conditions and instructions in the update
/// phase, the end-of-frame ones in the end-of-frame step, the fixed-step ones after each physics step.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineState _state;
    private List<Routine> _update = new();
    private List<Routine> _updateNext = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endOfFrameNext = new();
    private List<Routine> _fixed = new();
    private List<Routine> _fixedNext = new();
    private readonly List<Routine> _incoming = new();
    private bool _walking;

    /// <summary>Routines of <see cref="Behaviour.StartPooledRoutine"/> waiting for their next start. A level-up starts
    /// one or two per tornado, each about 150 bytes made new; a few dozen at once at most.</summary>
    private readonly Stack<Routine> _spare = new(SpareLimit);
    private const int SpareLimit = 64;
    private const int SparesMadeAhead = 16;

    public RoutineScheduler(EngineState state)
    {
        _state = state;
        for (int i = 0; i < SparesMadeAhead; i++)
        {
            _spare.Push(new Routine());
        }
    }

    public int RunningCount => _update.Count + _endOfFrame.Count + _fixed.Count + _incoming.Count;

    internal int SpareCount => _spare.Count;

    /// <summary>A pooled routine running <paramref name="body"/> on <paramref name="host"/>, not yet started.</summary>
    public Routine Rent(Behaviour host, IEnumerator body)
    {
        // The caller must pass the result to Start; when no spare is left a new pooled routine is
        // made, which Recycle can keep later.
        Routine routine = _spare.Count > 0 ? _spare.Pop() : new Routine();
        routine.Reuse(host, body);
        return routine;
    }

    public void Start(Routine routine)
    {
        if (routine.Step(_state))
        {
            Enqueue(routine);
        }
        else
        {
            Recycle(routine);
        }
    }

    /// <summary>Takes back a pooled routine that ended and is in no list any more.</summary>
    private void Recycle(Routine routine)
    {
        // InPool stops the same object from being pushed twice, which would hand one routine to
        // two renters.
        if (!routine.Pooled || routine.InPool)
        {
            return;
        }
        routine.ReturnToPool();
        // With SpareLimit spares already held, the routine is cleared all the same and then
        // dropped.
        if (_spare.Count < SpareLimit)
        {
            _spare.Push(routine);
        }
    }

    public void RunUpdate() => Walk(ref _update, ref _updateNext, Routine.WaitKind.NextFrame);

    public void RunEndOfFrame() => Walk(ref _endOfFrame, ref _endOfFrameNext, Routine.WaitKind.EndOfFrame);

    public void RunFixedStep() => Walk(ref _fixed, ref _fixedNext, Routine.WaitKind.FixedStep);

    private void Enqueue(Routine routine)
    {
        if (_walking)
        {
            _incoming.Add(routine);
            return;
        }
        ListFor(routine.Kind).Add(routine);
    }

    private List<Routine> ListFor(Routine.WaitKind kind) => kind switch
    {
        Routine.WaitKind.EndOfFrame => _endOfFrame,
        Routine.WaitKind.FixedStep => _fixed,
        _ => _update,
    };

    /// <summary>
    /// With A, B and C in the list and only B due, next receives A and C, B goes to _incoming, and
    /// the list ends as A, C, B if B waits for the same phase again.
    /// </summary>
    private void Walk(ref List<Routine> current, ref List<Routine> next, Routine.WaitKind phase)
    {
        // A step may lead to another Walk; the saved flag keeps the inner one from flushing
        // _incoming into lists the outer one still iterates.
        bool outerWalking = _walking;
        _walking = true;
        List<Routine> walking = current;
        try
        {
            for (int i = 0; i < walking.Count; i++)
            {
                Routine routine = walking[i];
                if (routine.IsDone)
                {
                    // Stop leaves a routine in its list, so one stopped while waiting is dropped
                    // here.
                    Recycle(routine);
                    continue;
                }
                if (!IsDue(routine, phase))
                {
                    next.Add(routine);
                    continue;
                }
                if (routine.Step(_state))
                {
                    // The step may have changed its Kind, so it is filed anew after the walk; a
                    // repeated end-of-frame wait thus resumes in a later walk, not in this one.
                    _incoming.Add(routine);
                }
                else
                {
                    Recycle(routine);
                }
            }
        }
        finally
        {
            walking.Clear();
            current = next;
            next = walking;
            _walking = outerWalking;
            if (!_walking)
            {
                FlushIncoming();
            }
        }
    }

    private void FlushIncoming()
    {
        for (int i = 0; i < _incoming.Count; i++)
        {
            Routine routine = _incoming[i];
            if (!routine.IsDone)
            {
                ListFor(routine.Kind).Add(routine);
            }
            else
            {
                Recycle(routine);
            }
        }
        _incoming.Clear();
    }

    /// <summary>
    /// The frame test holds even for a wait of 0 seconds: a routine that yields on frame 10 resumes
    /// on frame 11 at the earliest. End-of-frame and fixed-step waits have no such test and may
    /// resume within the same frame.
    /// </summary>
    private bool IsDue(Routine routine, Routine.WaitKind phase)
    {
        Clock clock = _state.Clock;
        switch (routine.Kind)
        {
            case Routine.WaitKind.EndOfFrame:
                return phase == Routine.WaitKind.EndOfFrame;
            case Routine.WaitKind.FixedStep:
                return phase == Routine.WaitKind.FixedStep;
            case Routine.WaitKind.NextFrame:
                return clock.FrameCount > routine.YieldFrame;
            case Routine.WaitKind.GameSeconds:
                return clock.FrameCount > routine.YieldFrame && clock.GameTimeDouble >= routine.WakeTime;
            case Routine.WaitKind.RealSeconds:
                return clock.FrameCount > routine.YieldFrame && clock.RealtimeSinceStartupDouble >= routine.WakeTime;
            case Routine.WaitKind.Until:
                return clock.FrameCount > routine.YieldFrame && Evaluate(routine.Condition!);
            case Routine.WaitKind.Instruction:
                return clock.FrameCount > routine.YieldFrame && !routine.Instruction!.KeepWaiting;
            default:
                return true;
        }
    }

    private bool Evaluate(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception exception)
        {
            _state.Report(exception);
            // A condition that throws counts as false, so the routine goes on waiting and the
            // condition is tried again at the next update.
            return false;
        }
    }
}
