using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.World;

/// <summary>Moves the player across the ground from the on-screen joystick (or the keyboard on desktop) at
/// <see cref="Speed"/>, stopping <see cref="stopDistance"/> short of the walls on <see cref="wallMask"/>.</summary>
public sealed class TornadoController : Behaviour
{
    private const float MinimumProbeDistance = 2f;

    /// <summary>The floating on-screen stick; while no finger holds it, its own keyboard stick (if any) steers.</summary>
    public FloatingJoystick? joystick;

    /// <summary>Desktop steering used when there is no on-screen stick, or while nobody holds it.</summary>
    public KeyboardJoystick? keyboardJoystick;

    public LayerMask wallMask = LayerMask.All;

    public float stopDistance = 0.5f;

    private float _speed;

    /// <summary>World units per second; set by the player from the speed upgrade and the speed multiplier.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>True when the steering input leaves the dead zone on either axis.</summary>
    public bool MoveInput
    {
        get
        {
            IJoystick? source = Source;
            if (source is null)
            {
                return false;
            }
            float deadZone = source.DeadZone;
            return MathF.Abs(source.Horizontal) > deadZone || MathF.Abs(source.Vertical) > deadZone;
        }
    }

    private IJoystick? Source
    {
        get
        {
            bool hasKeyboard = keyboardJoystick.IsPresent() && keyboardJoystick!.IsActiveAndEnabled;
            if (joystick.IsPresent() && joystick!.IsActiveAndEnabled && (joystick.IsHeld || !hasKeyboard))
            {
                return joystick;
            }
            return hasKeyboard ? keyboardJoystick : null;
        }
    }

    protected override void OnUpdate()
    {
        if (MoveInput)
        {
            Move();
        }
    }

    /// <summary>One step along the stick's direction: full speed however far the stick is pushed, never closer to a wall
    /// than <see cref="stopDistance"/> (a player already closer is pushed back).</summary>
    public void Move()
    {
        IJoystick? source = Source;
        if (source is null)
        {
            return;
        }
        var direction = new Vector3(source.Horizontal, 0f, source.Vertical);
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }
        direction = Vector3.Normalize(direction);
        float distance = _speed * Time.DeltaTime;
        Vector3 origin = Transform.Position;
        if (Physics.Raycast(origin, direction, out RaycastHit hit, MathF.Max(MinimumProbeDistance, 2f * distance), wallMask))
        {
            distance = MathF.Min(hit.Distance - stopDistance, distance);
        }
        Transform.Position = origin + direction * distance;
    }
}
