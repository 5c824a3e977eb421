namespace Dunmarrow.Engine;

/// <summary>A scene or asset operation that completes on a later frame. Yield it from a routine to wait for it.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 until done, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The scene the operation loaded or unloaded, when it is a scene operation.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Completion callback; added after completion it runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    bool IYieldInstruction.KeepWaiting => !IsDone;

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Action<AsyncOperation>? callbacks = _completed;
        _completed = null;
        callbacks?.Invoke(this);
    }

    internal static AsyncOperation Done()
    {
        var operation = new AsyncOperation();
        operation.Finish();
        return operation;
    }
}
