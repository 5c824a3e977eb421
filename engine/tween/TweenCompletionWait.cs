namespace Dunmarrow.Engine;

/// <summary>Keeps a routine waiting while a tween is active; a kill ends the wait as a completion does.</summary>
internal sealed class TweenCompletionWait : IYieldInstruction
{
    private readonly TweenHandle _tween;

    public TweenCompletionWait(TweenHandle tween) => _tween = tween;

    public bool KeepWaiting => _tween.IsActive;
}
