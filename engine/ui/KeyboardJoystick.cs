using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Steering from the keyboard: WASD or the arrow keys give the same axes as the on-screen joystick
/// (diagonals have length 1, so they are not faster than straight lines).</summary>
public sealed class KeyboardJoystick : Behaviour, IJoystick
{
    [Setting] private float deadZone;

    public float DeadZone
    {
        get => deadZone;
        set => deadZone = Math.Clamp(value, 0f, 1f);
    }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    public Vector2 Direction => IsActiveAndEnabled ? Read() : Vector2.Zero;

    /// <summary>The keyboard's steering direction right now.</summary>
    public static Vector2 Read()
    {
        float x = (Input.GetKey(Key.D) || Input.GetKey(Key.RightArrow) ? 1f : 0f) - (Input.GetKey(Key.A) || Input.GetKey(Key.LeftArrow) ? 1f : 0f);
        float y = (Input.GetKey(Key.W) || Input.GetKey(Key.UpArrow) ? 1f : 0f) - (Input.GetKey(Key.S) || Input.GetKey(Key.DownArrow) ? 1f : 0f);
        var direction = new Vector2(x, y);
        return x != 0f && y != 0f ? Vector2.Normalize(direction) : direction;
    }
}
