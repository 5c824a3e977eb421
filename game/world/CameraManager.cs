using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Game.World;

/// <summary>Moves a plain camera after the player from an offset that grows with the tornado's size, smoothing the
/// motion with <see cref="lerpSpeed"/>; the camera's rotation is left as placed. Also offers the screen shake.</summary>
public sealed class CameraManager : Behaviour
{
    public Player? player;

    /// <summary>Camera position relative to the player at size 1.</summary>
    public Vector3 initialOffset = new(0f, 10f, -8f);

    /// <summary>Share of the remaining distance covered per second.</summary>
    public float lerpSpeed = 5f;

    public BaseTweenSettings cameraZoomOutTweenSettings = new() { Duration = 0.6f, Ease = Ease.OutQuad };

    private Vector3 _offset;
    private Transform? _target;
    private EventListener<SizeUpgradeEvent>? _onSizeUpgrade;
    private Func<Vector3>? _getOffset;
    private Action<Vector3>? _setOffset;

    /// <summary>The current offset from the player.</summary>
    public Vector3 Offset => _offset;

    /// <summary>Shakes the main camera's position (vibrato 10, randomness 90, fading out).</summary>
    public static void Shake(float shakeDuration, float shakeStrength)
    {
        Camera? camera = Camera.Main;
        if (camera is null)
        {
            Log.Warning("CameraManager.Shake: no main camera to shake.");
            return;
        }
        camera.Transform.TweenShakePosition(shakeDuration, shakeStrength, 10, 90f, fadeOut: true);
    }

    protected override void OnCreate()
    {
        _onSizeUpgrade = OnSizeUpgrade;
        _getOffset = () => _offset;
        _setOffset = value => _offset = value;
    }

    protected override void OnEnable() => EventBus<SizeUpgradeEvent>.AddListener(_onSizeUpgrade!);

    protected override void OnDisable() => EventBus<SizeUpgradeEvent>.RemoveListener(_onSizeUpgrade!);

    protected override void OnDestroy() => Tween.Kill(this);

    protected override void OnStart()
    {
        if (!player.IsPresent())
        {
            throw new InvalidOperationException("CameraManager on '" + GameObject.Name + "' has no player to follow; assign the level's Player.");
        }
        _target = player!.Transform;
        _offset = initialOffset * player.Size;
        TeleportToTargetPos();
    }

    protected override void OnLateUpdate()
    {
        if (!_target.IsPresent())
        {
            return;
        }
        Vector3 goal = _target!.Position + _offset;
        float t = Math.Clamp(lerpSpeed * Time.DeltaTime, 0f, 1f);
        Vector3 position = Transform.Position;
        Transform.Position = position + (goal - position) * t;
    }

    public void TeleportToTargetPos()
    {
        if (_target.IsPresent())
        {
            Transform.Position = _target!.Position + _offset;
        }
    }

    /// <summary>Design-time tool: takes the camera's current placement relative to the player as the offset.</summary>
    public void GetCurrentOffset()
    {
        if (!player.IsPresent())
        {
            throw new InvalidOperationException("CameraManager on '" + GameObject.Name + "' has no player; assign it before measuring the offset.");
        }
        initialOffset = Transform.Position - player!.Transform.Position;
    }

    // A tween already running is left alone: both write the offset and the later one wins as it ends last.
    private void OnSizeUpgrade(object sender, SizeUpgradeEvent e)
        => cameraZoomOutTweenSettings.ApplySettings(Tween.To(_getOffset!, _setOffset!, initialOffset * e.NewSize, cameraZoomOutTweenSettings.Duration).SetTarget(this));
}
