/*
 * Holds the pointers, keys, typed text and mouse position that Input exposes. OnFrameStart first
 * ages the last frame's state in EndPreviousFrame, then hands the feed's events to Apply one by
 * one, and at the end takes the text and tells the feed how many events it used. Pointers fill the
 * first PointerCount slots of one array in press order, while keys use three flag arrays indexed
 * by key value. One-frame flags last until the next OnFrameStart, so queries made between two
 * frame starts agree.
 */
using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Turns the events collected by the <see cref="InputFeed"/> into the frame's input state at the start of
/// each frame, before anything reads it. A pointer that is pressed again in a frame in which it was already
/// released (or a key pressed again after its release) is left with the events after it for the next frame, so
/// no press is lost however fast the taps come.</summary>
public sealed class InputSystem : EngineSystem
{
    internal const Key LastKey = Key.Backquote;
    /// <summary>
    /// Stands for "no primary pointer"; it lies far from the mouse ids (-1 to -3) and the touch ids
    /// (0 and up), so looking it up finds nothing.
    /// </summary>
    private const int NoPointer = int.MinValue;

    private readonly bool[] _keysHeld = new bool[(int)LastKey + 1];
    private readonly bool[] _keysDown = new bool[(int)LastKey + 1];
    private readonly bool[] _keysUp = new bool[(int)LastKey + 1];
    private Pointer[] _pointers = new Pointer[16];
    private char[] _typed = new char[32];
    private int _typedLength;
    /// <summary>
    /// Built on the first read of TypedString in a frame, then reused until EndPreviousFrame resets
    /// it.
    /// </summary>
    private string? _typedString;
    private int _primaryId = NoPointer;
    private Vector2 _mousePosition;

    public InputFeed Feed { get; } = new();

    public override int Order => -1000;

    public int PointerCount { get; private set; }

    public Vector2 MousePosition => _mousePosition;

    public ReadOnlySpan<Pointer> Pointers => _pointers.AsSpan(0, PointerCount);

    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedLength);

    /// <summary>The typed text as a string; allocates only in frames in which something was typed.</summary>
    public string TypedString => _typedString ??= _typedLength == 0 ? string.Empty : new string(_typed, 0, _typedLength);

    public Pointer GetPointer(int index)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends
        // of the range.
        if ((uint)index >= (uint)PointerCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "Pointer index must be below PointerCount (" + PointerCount + ").");
        }
        return _pointers[index];
    }

    public bool TryGetPointer(int pointerId, out Pointer pointer)
    {
        int index = IndexOf(pointerId);
        pointer = index < 0 ? default : _pointers[index];
        return index >= 0;
    }

    /// <summary>
    /// Still finds the primary pointer in the frame of its release, because its id is cleared only
    /// at the next frame start.
    /// </summary>
    public bool TryGetPrimaryPointer(out Pointer pointer) => TryGetPointer(_primaryId, out pointer);

    public bool GetKey(Key key) => _keysHeld[KeyIndex(key)];

    public bool GetKeyDown(Key key) => _keysDown[KeyIndex(key)];

    public bool GetKeyUp(Key key) => _keysUp[KeyIndex(key)];

    /// <summary>Pointer id of a mouse button (0 left, 1 right, 2 middle), for whichever input reads buttons.</summary>
    internal static int MouseButtonPointerId(int button) => button switch
    {
        0 => Input.MouseLeftPointerId,
        1 => Input.MouseRightPointerId,
        2 => Input.MouseMiddlePointerId,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse button must be 0 (left or primary touch), 1 (right) or 2 (middle)."),
    };

    /// <summary>Button 0 is the primary pointer (the left mouse button or the first touch); 1 and 2 the right and middle buttons.</summary>
    internal bool ButtonState(int button, bool pressed, bool released, bool held)
    {
        bool found = button == 0 ? TryGetPrimaryPointer(out Pointer pointer) : TryGetPointer(MouseButtonPointerId(button), out pointer);
        if (!found)
        {
            return false;
        }
        return (pressed && pointer.PressedThisFrame) || (released && pointer.ReleasedThisFrame) || (held && pointer.IsHeld);
    }

    protected internal override void OnFrameStart()
    {
        EndPreviousFrame();
        ReadOnlySpan<InputEvent> events = Feed.Events;
        int consumed = 0;
        for (; consumed < events.Length; consumed++)
        {
            // The first refused event stops the loop, so later ones wait too and order is kept.
            // Down, up, down, up of one touch gives consumed = 2; the second tap plays next frame.
            if (!Apply(events[consumed]))
            {
                break;
            }
        }
        ReadOnlySpan<char> text = Feed.Text;
        if (text.Length > _typed.Length)
        {
            // The old characters are not needed, so a new array replaces a resize. With 32 slots,
            // 40 characters give 64 and 100 give 100.
            _typed = new char[Math.Max(text.Length, _typed.Length * 2)];
        }
        text.CopyTo(_typed);
        _typedLength = text.Length;
        // Must come after the copy, since it resets the feed's text length. Text is taken whole
        // even when some events stay behind.
        Feed.Consume(consumed);
    }

    protected internal override void OnShutdown() => Feed.Clear();

    /// <summary>
    /// Pointers released last frame stayed listed so that their release could be read; they are
    /// dropped here and the held ones are packed down in order. _keysHeld is left alone, as a key
    /// stays held until its KeyUp.
    /// </summary>
    private void EndPreviousFrame()
    {
        int write = 0;
        for (int i = 0; i < PointerCount; i++)
        {
            Pointer pointer = _pointers[i];
            if (!pointer.IsHeld)
            {
                if (pointer.Id == _primaryId)
                {
                    _primaryId = NoPointer;
                }
                continue;
            }
            _pointers[write++] = pointer with { Phase = PointerPhase.Stationary, Delta = Vector2.Zero, PressedThisFrame = false, ReleasedThisFrame = false };
        }
        PointerCount = write;
        Array.Clear(_keysDown);
        Array.Clear(_keysUp);
        _typedLength = 0;
        _typedString = null;
    }

    /// <summary>Applies one event; false when it must wait for the next frame.</summary>
    private bool Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                return PointerDown(e.PointerId, e.Position);
            case InputEventKind.PointerMove:
                PointerMove(e.PointerId, e.Position, PointerPhase.Moved);
                return true;
            case InputEventKind.PointerUp:
                PointerMove(e.PointerId, e.Position, PointerPhase.Ended);
                return true;
            case InputEventKind.PointerCancel:
                int index = IndexOf(e.PointerId);
                // Does not go through PointerMove, because a cancel event carries a default
                // position that would drag the pointer to the origin.
                if (index >= 0 && _pointers[index].IsHeld)
                {
                    _pointers[index] = _pointers[index] with { Phase = PointerPhase.Canceled, ReleasedThisFrame = true };
                }
                return true;
            case InputEventKind.MouseMove:
                _mousePosition = e.Position;
                return true;
            case InputEventKind.KeyDown:
                int key = (int)e.Key;
                // A release already shown this frame makes the new press wait. Press then release
                // in one frame is fine: both flags are set and the key ends up not held.
                if (_keysUp[key] && !_keysHeld[key])
                {
                    return false;
                }
                // Repeated KeyDown events for a held key change nothing, so GetKeyDown is true
                // only in the first frame.
                if (!_keysHeld[key])
                {
                    _keysHeld[key] = true;
                    _keysDown[key] = true;
                }
                return true;
            case InputEventKind.KeyUp:
                int released = (int)e.Key;
                if (_keysHeld[released])
                {
                    _keysHeld[released] = false;
                    _keysUp[released] = true;
                }
                return true;
            default:
                throw new InvalidOperationException("Unknown input event kind " + e.Kind + ".");
        }
    }

    private bool PointerDown(int id, Vector2 position)
    {
        int index = IndexOf(id);
        if (index >= 0)
        {
            // The slot still shows this frame's release, so the same id cannot start again until
            // EndPreviousFrame removes it.
            if (!_pointers[index].IsHeld)
            {
                return false;
            }
            // A repeated press of a held pointer is a backend hiccup: treat it as a move.
            PointerMove(id, position, PointerPhase.Moved);
            return true;
        }
        // The left button (-1) and touches (0 and up) qualify, the right and middle buttons (-2,
        // -3) do not. A second finger does not take over when the first lifts; only a later press
        // can become primary.
        bool primary = _primaryId == NoPointer && id >= Input.MouseLeftPointerId;
        if (primary)
        {
            _primaryId = id;
            _mousePosition = position;
        }
        if (PointerCount == _pointers.Length)
        {
            Array.Resize(ref _pointers, _pointers.Length * 2);
        }
        _pointers[PointerCount++] = new Pointer(id, position, Vector2.Zero, position, PointerPhase.Began, true, false, primary);
        return true;
    }

    private void PointerMove(int id, Vector2 position, PointerPhase phase)
    {
        // Runs before the held check, so a left button move updates the mouse position even with
        // no such pointer pressed.
        if (id == _primaryId || id == Input.MouseLeftPointerId)
        {
            _mousePosition = position;
        }
        int index = IndexOf(id);
        if (index < 0 || !_pointers[index].IsHeld)
        {
            return;
        }
        Pointer pointer = _pointers[index];
        // Ended wins over the rest; otherwise a pointer pressed this frame stays Began although it
        // moved, so the press is not hidden.
        PointerPhase newPhase = phase == PointerPhase.Ended ? PointerPhase.Ended : pointer.Phase == PointerPhase.Began ? PointerPhase.Began : PointerPhase.Moved;
        // Delta adds up over the frame's events: X going 10, 13, 18 gives 3 + 5 = 8.
        _pointers[index] = pointer with
        {
            Delta = pointer.Delta + (position - pointer.Position),
            Position = position,
            Phase = newPhase,
            ReleasedThisFrame = phase == PointerPhase.Ended,
        };
    }

    private int IndexOf(int pointerId)
    {
        // Stops at PointerCount, as slots beyond it may hold stale pointers.
        for (int i = 0; i < PointerCount; i++)
        {
            if (_pointers[i].Id == pointerId)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Guards the public key queries; Apply indexes directly because InputFeed checked the same
    /// range when the event was added.
    /// </summary>
    private static int KeyIndex(Key key)
    {
        if (key <= Key.None || key > LastKey)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key the engine knows; use a value of the Key enum other than None.");
        }
        return (int)key;
    }
}
