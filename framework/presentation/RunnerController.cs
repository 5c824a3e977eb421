/*
 * Turns the drag broadcast by a pointer handler into a target x and eases the object towards it.
 * OnCreate subscribes to the handler, OnInputStart sets the pivot pair, OnDrag computes the target
 * from that pair, and OnUpdate moves the object each frame. OnDrag relies on OnInputStart having
 * run first for the same touch.
 */
using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Common.Input.Demo.Drag;

/// <summary>Example drag listener: slides its object sideways by the drag, within limits. At a limit the drag's
/// reference point moves to the limit, so a finger that overshoots and turns back moves the object back at once.</summary>
public sealed class RunnerController : Behaviour, ISinglePointerRunnerInputListener
{
    [Setting] private SinglePointerRunnerInputHandler? singlePointerRunnerInputHandler;
    [Setting] private float inputSensitivity = 5.5f;
    [Setting] private float lerpSpeed = 12f;
    [Setting] private Vector2 platformLimits = new(-4.5f, 4.5f);

    private float _pivotPosX;
    private float _pivotDragX;
    private float _targetPosX;

    public SinglePointerRunnerInputHandler? SinglePointerRunnerInputHandler
    {
        get => singlePointerRunnerInputHandler;
        set => singlePointerRunnerInputHandler = value;
    }

    /// <summary>Sideways world units per inch of drag.</summary>
    public float InputSensitivity
    {
        get => inputSensitivity;
        set => inputSensitivity = value;
    }

    public float LerpSpeed
    {
        get => lerpSpeed;
        set => lerpSpeed = value;
    }

    /// <summary>x = lowest, y = highest allowed world x.</summary>
    public Vector2 PlatformLimits
    {
        get => platformLimits;
        set => platformLimits = value;
    }

    public float TargetPosX => _targetPosX;

    public void OnInputStart()
    {
        // Starts from the object's actual x, not the target, so a press during easing does not
        // jump.
        _pivotPosX = Transform.Position.X;
        _pivotDragX = 0f;
    }

    public void OnDrag(Vector2 cumulativeDrag)
    {
        float candidate = _pivotPosX + (cumulativeDrag.X - _pivotDragX) * inputSensitivity;
        if (candidate < platformLimits.X)
        {
            _targetPosX = platformLimits.X;
            // With the defaults and pivots at 0, a 1 inch drag gives 5.5, held at 4.5 with pivots
            // (4.5, 1). Turning back to 0.9 gives 4.5 - 0.1 * 5.5 = 3.95 at once.
            UpdatePivots(platformLimits.X, cumulativeDrag.X);
        }
        else if (candidate > platformLimits.Y)
        {
            _targetPosX = platformLimits.Y;
            UpdatePivots(platformLimits.Y, cumulativeDrag.X);
        }
        else
        {
            _targetPosX = candidate;
        }
    }

    /// <summary>
    /// The target is kept, so easing continues after the lift.
    /// </summary>
    public void OnInputEnd()
    {
    }

    public void UpdatePivots(float posX, float dragX)
    {
        _pivotPosX = posX;
        _pivotDragX = dragX;
    }

    protected override void OnCreate()
    {
        // Without this the object would slide towards x = 0 before any drag.
        _targetPosX = Transform.Position.X;
        if (!singlePointerRunnerInputHandler.IsPresent())
        {
            throw new InvalidOperationException("RunnerController on " + GameObject.Name
                + " has no singlePointerRunnerInputHandler; assign the drag handler it should follow.");
        }
        singlePointerRunnerInputHandler!.AddListener(this);
    }

    protected override void OnUpdate()
    {
        Vector3 position = Transform.Position;
        // Clamping to 1 lands a long frame on the target instead of overshooting; at speed 12,
        // 0.02 s gives 0.24.
        float t = EngineMath.Clamp01(lerpSpeed * Time.DeltaTime);
        Transform.Position = position with { X = position.X + (_targetPosX - position.X) * t };
    }
}
