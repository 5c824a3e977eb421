using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Where raw input enters the engine: the window backend, tests and the autoplay bot report pointer,
/// key and text events here between frames, in the order they happened. The next frame's start turns the
/// collected events into that frame's <see cref="Input"/> state. Pointer ids: the mouse buttons use
/// <see cref="Input.MouseLeftPointerId"/> (-1), -2 (right) and -3 (middle); touches use their own ids from 0 up.</summary>
public sealed class InputFeed
{
    private InputEvent[] _events = new InputEvent[64];
    private char[] _text = new char[32];

    internal int Count { get; private set; }

    internal int TextLength { get; private set; }

    internal ReadOnlySpan<InputEvent> Events => _events.AsSpan(0, Count);

    internal ReadOnlySpan<char> Text => _text.AsSpan(0, TextLength);

    public void PointerDown(int pointerId, Vector2 position) => Add(new InputEvent(InputEventKind.PointerDown, pointerId, position, Key.None));

    public void PointerMove(int pointerId, Vector2 position) => Add(new InputEvent(InputEventKind.PointerMove, pointerId, position, Key.None));

    public void PointerUp(int pointerId, Vector2 position) => Add(new InputEvent(InputEventKind.PointerUp, pointerId, position, Key.None));

    /// <summary>The pointer was lost without a release: handlers get their up and end-drag calls, but no click.</summary>
    public void PointerCancel(int pointerId) => Add(new InputEvent(InputEventKind.PointerCancel, pointerId, default, Key.None));

    /// <summary>The mouse moved with no button held (hover position).</summary>
    public void MouseMove(Vector2 position) => Add(new InputEvent(InputEventKind.MouseMove, 0, position, Key.None));

    public void KeyDown(Key key) => Add(new InputEvent(InputEventKind.KeyDown, 0, default, CheckKey(key)));

    public void KeyUp(Key key) => Add(new InputEvent(InputEventKind.KeyUp, 0, default, CheckKey(key)));

    /// <summary>A character the user typed (after keyboard layout and shift were applied).</summary>
    public void TypeCharacter(char character)
    {
        if (TextLength == _text.Length)
        {
            Array.Resize(ref _text, _text.Length * 2);
        }
        _text[TextLength++] = character;
    }

    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (int i = 0; i < text.Length; i++)
        {
            TypeCharacter(text[i]);
        }
    }

    /// <summary>A press and release at one point before the next frame (a quick tap).</summary>
    public void Tap(int pointerId, Vector2 position)
    {
        PointerDown(pointerId, position);
        PointerUp(pointerId, position);
    }

    /// <summary>Drops the events the frame consumed and keeps the rest (those deferred to the next frame) in order.</summary>
    internal void Consume(int eventCount)
    {
        int remaining = Count - eventCount;
        if (remaining > 0)
        {
            Array.Copy(_events, eventCount, _events, 0, remaining);
        }
        Count = remaining;
        TextLength = 0;
    }

    internal void Clear()
    {
        Count = 0;
        TextLength = 0;
    }

    private void Add(InputEvent inputEvent)
    {
        if (!float.IsFinite(inputEvent.Position.X) || !float.IsFinite(inputEvent.Position.Y))
        {
            throw new ArgumentException("Pointer position must be finite, got " + inputEvent.Position + " for pointer " + inputEvent.PointerId + ".", "position");
        }
        if (Count == _events.Length)
        {
            Array.Resize(ref _events, _events.Length * 2);
        }
        _events[Count++] = inputEvent;
    }

    private static Key CheckKey(Key key)
    {
        if (key <= Key.None || key > InputSystem.LastKey)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key the engine knows; use a value of the Key enum other than None.");
        }
        return key;
    }
}
