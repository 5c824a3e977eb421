/*
 * Keeps the enabled animators in a packed array and stores each one's slot on the animator, so
 * removal needs no search. Animators add and remove themselves as they are enabled and disabled.
 * During Advance a removal only leaves a null, which keeps the indices steady under the loop, and
 * the gaps are closed afterwards.
 */
namespace Dunmarrow.Engine;

/// <summary>The enabled animators of a run, advanced once per frame after the update phase. Animators that leave
/// during the pass (a clip deactivating an object) are nulled and compacted after it.</summary>
internal sealed class AnimatorList
{
    private Animator?[] _animators = new Animator?[16];
    private int _count;
    private bool _advancing;
    private bool _holes;

    public void Add(Animator animator)
    {
        if (_count == _animators.Length)
        {
            Array.Resize(ref _animators, _animators.Length * 2);
        }
        animator._listSlot = _count;
        _animators[_count++] = animator;
    }

    public void Remove(Animator animator)
    {
        int slot = animator._listSlot;
        if (slot < 0)
        {
            return;
        }
        animator._listSlot = -1;
        if (_advancing)
        {
            _animators[slot] = null;
            _holes = true;
            return;
        }
        // The last animator fills the gap, so order is not kept: removing slot 1 of 5 moves slot 4
        // there.
        int last = --_count;
        if (slot < last)
        {
            Animator moved = _animators[last]!;
            _animators[slot] = moved;
            moved._listSlot = slot;
        }
        _animators[last] = null;
    }

    public void Advance()
    {
        _advancing = true;
        try
        {
            // Animators added during the pass land beyond this count and first advance in the next
            // pass.
            int count = _count;
            for (int i = 0; i < count; i++)
            {
                _animators[i]?.AdvanceFrame();
            }
        }
        finally
        {
            _advancing = false;
        }
        if (!_holes)
        {
            return;
        }
        _holes = false;
        // Survivors keep their order: A, null, C becomes A, C, and the leftover tail slot is
        // cleared.
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            Animator? animator = _animators[read];
            if (animator is not null)
            {
                animator._listSlot = write;
                _animators[write++] = animator;
            }
        }
        Array.Clear(_animators, write, _count - write);
        _count = write;
    }
}
