using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>The frame's input: pointers (mouse buttons and touches) with ids and phases, keys and typed text.
/// The state changes only at the start of a frame, from what the <see cref="Feed"/> collected since the last one.</summary>
public static class Input
{
    public const int MouseLeftPointerId = -1;
    public const int MouseRightPointerId = -2;
    public const int MouseMiddlePointerId = -3;

    private static InputSystem System => EngineSystems.Get<InputSystem>();

    /// <summary>Where the backend, tests and the autoplay bot report input.</summary>
    public static InputFeed Feed => System.Feed;

    /// <summary>The primary pointer's position, or the mouse's last hover position when nothing is pressed.</summary>
    public static Vector2 MousePosition => System.MousePosition;

    /// <summary>True in the frame the button went down. Button 0 is the primary pointer: the left mouse button or the
    /// first touch; 1 is the right and 2 the middle mouse button.</summary>
    public static bool GetMouseButtonDown(int button) => System.ButtonState(button, pressed: true, released: false, held: false);

    public static bool GetMouseButtonUp(int button) => System.ButtonState(button, pressed: false, released: true, held: false);

    public static bool GetMouseButton(int button) => System.ButtonState(button, pressed: false, released: false, held: true);

    /// <summary>Pointers pressed or released this frame, in the order they went down.</summary>
    public static int PointerCount => System.PointerCount;

    public static ReadOnlySpan<Pointer> Pointers => System.Pointers;

    public static Pointer GetPointer(int index) => System.GetPointer(index);

    public static bool TryGetPointer(int pointerId, out Pointer pointer) => System.TryGetPointer(pointerId, out pointer);

    public static bool GetKey(Key key) => System.GetKey(key);

    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);

    /// <summary>Characters typed since the last frame.</summary>
    public static ReadOnlySpan<char> TypedText => System.TypedText;

    /// <summary>The typed characters as a string (allocates only when something was typed).</summary>
    public static string InputString => System.TypedString;
}
