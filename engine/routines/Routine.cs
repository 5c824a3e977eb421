using System.Collections;

namespace Dunmarrow.Engine;

/// <summary>A running routine: an iterator stepped by the engine across frames on a host behaviour.
/// Yield it from another routine to wait until it ends.</summary>
public sealed class Routine : IYieldInstruction
{
    private readonly List<IEnumerator> _stack = new(2);

    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        Until,
        Instruction,
        EndOfFrame,
        FixedStep,
    }

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        _stack.Add(body);
    }

    /// <summary>A routine of the scheduler's pool, waiting for <see cref="Reuse"/>.</summary>
    internal Routine()
    {
        Host = null!;
        Pooled = true;
        IsDone = true;
        InPool = true;
    }

    public Behaviour Host { get; private set; }

    /// <summary>Started by <see cref="Behaviour.StartPooledRoutine"/>: no handle left the engine, so the scheduler takes
    /// the routine back once it ended and left every list.</summary>
    internal bool Pooled { get; }

    internal bool InPool;

    /// <summary>True when the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public bool WasStopped { get; private set; }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal WaitKind Kind;
    internal int YieldFrame;
    internal double WakeTime;
    internal Func<bool>? Condition;
    internal IYieldInstruction? Instruction;

    internal void Reuse(Behaviour host, IEnumerator body)
    {
        Host = host;
        IsDone = false;
        WasStopped = false;
        InPool = false;
        _stack.Add(body);
    }

    /// <summary>Forgets the host and what it waited on, so a pooled routine keeps nothing of its last run alive.</summary>
    internal void ReturnToPool()
    {
        Host = null!;
        Condition = null;
        Instruction = null;
        InPool = true;
    }

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        WasStopped = true;
        _stack.Clear();
        Host.ForgetRoutine(this);
    }

    /// <summary>Runs until the next yield; returns false when the routine ended.</summary>
    internal bool Step(EngineState state)
    {
        while (!IsDone)
        {
            IEnumerator top = _stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception exception)
            {
                Finish();
                state.Report(exception);
                return false;
            }
            if (IsDone)
            {
                return false; // stopped from inside its own step
            }
            if (!more)
            {
                _stack.RemoveAt(_stack.Count - 1);
                if (_stack.Count == 0)
                {
                    Finish();
                    return false;
                }
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _stack.Add(nested);
                continue;
            }
            SetWait(top.Current, state.Clock);
            return true;
        }
        return false;
    }

    private void SetWait(object? yielded, Clock clock)
    {
        YieldFrame = clock.FrameCount;
        Condition = null;
        Instruction = null;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                break;
            case SecondsWait seconds:
                Kind = seconds.RealTime ? WaitKind.RealSeconds : WaitKind.GameSeconds;
                WakeTime = (seconds.RealTime ? clock.RealtimeSinceStartupDouble : clock.GameTimeDouble) + seconds.Seconds;
                break;
            case UntilWait until:
                Kind = WaitKind.Until;
                Condition = until.Condition;
                break;
            case EndOfFrameWait:
                Kind = WaitKind.EndOfFrame;
                break;
            case FixedStepWait:
                Kind = WaitKind.FixedStep;
                break;
            case IYieldInstruction instruction:
                Kind = WaitKind.Instruction;
                Instruction = instruction;
                break;
            default:
                // Unknown values (numbers, strings) wait one frame, as the host engine does.
                Kind = WaitKind.NextFrame;
                break;
        }
    }

    private void Finish()
    {
        IsDone = true;
        _stack.Clear();
        Host.ForgetRoutine(this);
    }
}
