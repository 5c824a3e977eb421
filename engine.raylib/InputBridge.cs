using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dunmarrow.Engine.Raylib;

/// <summary>Feeds the engine's input from the window once per frame: the mouse as pointers (left, right, middle
/// buttons), keys, typed characters. Positions are turned into the game view's pixels with the origin at the
/// bottom-left (the view may be letterboxed inside a wider window).</summary>
internal sealed class InputBridge
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys = BuildKeyTable();
    private static readonly (MouseButton Button, int PointerId)[] Buttons =
    {
        (MouseButton.Left, Input.MouseLeftPointerId),
        (MouseButton.Right, Input.MouseLeftPointerId - 1),
        (MouseButton.Middle, Input.MouseLeftPointerId - 2),
    };

    private Vector2 _lastPosition = new(float.NaN);
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly Dictionary<int, Vector2> _touchesNow = new();

    /// <summary>Reads the window's input into the feed. <paramref name="view"/> is the game view inside the window, in
    /// window pixels (top-left origin); <paramref name="pixelScale"/> turns window units into framebuffer pixels.</summary>
    public void Feed(InputFeed feed, Rectangle view, Vector2 pixelScale)
    {
        Vector2 mouse = RL.GetMousePosition() * pixelScale;
        var position = new Vector2(mouse.X - view.X, view.Height - (mouse.Y - view.Y));
        bool moved = position != _lastPosition;
        bool anyHeld = false;
        foreach ((MouseButton button, int id) in Buttons)
        {
            if (RL.IsMouseButtonPressed(button))
            {
                feed.PointerDown(id, position);
            }
            else if (RL.IsMouseButtonDown(button))
            {
                anyHeld = true;
                if (moved)
                {
                    feed.PointerMove(id, position);
                }
            }
            if (RL.IsMouseButtonReleased(button))
            {
                feed.PointerUp(id, position);
            }
        }
        if (moved && !anyHeld)
        {
            feed.MouseMove(position);
        }
        _lastPosition = position;

        FeedTouches(feed, view, pixelScale, anyHeld || RL.IsMouseButtonPressed(MouseButton.Left));

        foreach ((KeyboardKey raylib, Key engine) in Keys)
        {
            if (RL.IsKeyPressed(raylib))
            {
                feed.KeyDown(engine);
            }
            if (RL.IsKeyReleased(raylib))
            {
                feed.KeyUp(engine);
            }
        }
        for (int character = RL.GetCharPressed(); character != 0; character = RL.GetCharPressed())
        {
            if (character <= char.MaxValue)
            {
                feed.TypeCharacter((char)character);
            }
        }
    }

    /// <summary>Touch points as pointers with their own ids (0 and up), where the platform reports them. Raylib's desktop
    /// backend mirrors a held mouse button as touch point 0; those are skipped, the mouse already fed them.</summary>
    private void FeedTouches(InputFeed feed, Rectangle view, Vector2 pixelScale, bool mouseHeld)
    {
        _touchesNow.Clear();
        int count = mouseHeld ? 0 : RL.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = RL.GetTouchPointId(i);
            Vector2 raw = RL.GetTouchPosition(i) * pixelScale;
            _touchesNow[id] = new Vector2(raw.X - view.X, view.Height - (raw.Y - view.Y));
        }
        foreach ((int id, Vector2 position) in _touchesNow)
        {
            if (!_touches.TryGetValue(id, out Vector2 last))
            {
                feed.PointerDown(id, position);
            }
            else if (last != position)
            {
                feed.PointerMove(id, position);
            }
        }
        foreach ((int id, Vector2 position) in _touches)
        {
            if (!_touchesNow.ContainsKey(id))
            {
                feed.PointerUp(id, position);
            }
        }
        _touches.Clear();
        foreach ((int id, Vector2 position) in _touchesNow)
        {
            _touches[id] = position;
        }
    }

    private static (KeyboardKey, Key)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++)
        {
            table.Add((KeyboardKey.A + i, Key.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            table.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        }
        for (int i = 0; i < 12; i++)
        {
            table.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }
        table.Add((KeyboardKey.Space, Key.Space));
        table.Add((KeyboardKey.Enter, Key.Enter));
        table.Add((KeyboardKey.Escape, Key.Escape));
        table.Add((KeyboardKey.Backspace, Key.Backspace));
        table.Add((KeyboardKey.Tab, Key.Tab));
        table.Add((KeyboardKey.Delete, Key.Delete));
        table.Add((KeyboardKey.Left, Key.LeftArrow));
        table.Add((KeyboardKey.Right, Key.RightArrow));
        table.Add((KeyboardKey.Up, Key.UpArrow));
        table.Add((KeyboardKey.Down, Key.DownArrow));
        table.Add((KeyboardKey.LeftShift, Key.LeftShift));
        table.Add((KeyboardKey.RightShift, Key.RightShift));
        table.Add((KeyboardKey.LeftControl, Key.LeftControl));
        table.Add((KeyboardKey.RightControl, Key.RightControl));
        table.Add((KeyboardKey.LeftAlt, Key.LeftAlt));
        table.Add((KeyboardKey.RightAlt, Key.RightAlt));
        table.Add((KeyboardKey.Minus, Key.Minus));
        table.Add((KeyboardKey.Equal, Key.Equals));
        table.Add((KeyboardKey.Comma, Key.Comma));
        table.Add((KeyboardKey.Period, Key.Period));
        table.Add((KeyboardKey.Slash, Key.Slash));
        table.Add((KeyboardKey.Grave, Key.Backquote));
        return table.ToArray();
    }
}
