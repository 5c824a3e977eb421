using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Game.World;

/// <summary>Sits on a virtual camera that follows the player and pulls it back as the tornado grows: on every size
/// change the follow offset tweens to the offset configured for size 1 times the new size. The configured offset is
/// the one for the player's starting size and is not rescaled when a level starts.</summary>
public sealed class CameraZoomManager : Behaviour, Dunmarrow.Talvane.Common.IDebugCameraRig
{
    public BaseTweenSettings cameraZoomOutTweenSettings = new() { Duration = 0.6f, Ease = Ease.OutQuad };

    private VirtualCamera? _transposer;
    private Vector3 _cameraInitialOffset;
    private TweenHandle _zoomTween;
    private EventListener<SizeUpgradeEvent>? _onSizeUpgrade;
    private Func<Vector3>? _getOffset;
    private Action<Vector3>? _setOffset;

    /// <summary>The follow offset the current size calls for.</summary>
    public Vector3 CameraFollowOffset { get; set; }

    /// <summary>The virtual camera's world rotation when it was created.</summary>
    public Quaternion CameraRotation { get; set; }

    /// <summary>The debug menu's camera tuning: writes the virtual camera's offset and rotation, not the rig's own values.</summary>
    public void SetVirtualCamera(Vector3 followOffset, Quaternion worldRotation)
    {
        _zoomTween.Kill();
        if (_transposer is not null)
        {
            _transposer.FollowOffset = followOffset;
        }
        Transform.Rotation = worldRotation;
    }

    protected override void OnCreate()
    {
        _transposer = GameObject.GetComponent<VirtualCamera>()
            ?? throw new InvalidOperationException("CameraZoomManager on '" + GameObject.Name + "' needs a VirtualCamera on the same object.");
        _cameraInitialOffset = _transposer.FollowOffset;
        CameraFollowOffset = _cameraInitialOffset;
        CameraRotation = Transform.Rotation;
        _onSizeUpgrade = OnSizeUpgrade;
        _getOffset = () => _transposer!.FollowOffset;
        _setOffset = value => _transposer!.FollowOffset = value;
    }

    protected override void OnEnable() => EventBus<SizeUpgradeEvent>.AddListener(_onSizeUpgrade!);

    protected override void OnDisable() => EventBus<SizeUpgradeEvent>.RemoveListener(_onSizeUpgrade!);

    protected override void OnDestroy() => _zoomTween.Kill();

    private void OnSizeUpgrade(object sender, SizeUpgradeEvent e)
    {
        CameraFollowOffset = _cameraInitialOffset * e.NewSize;
        // A zoom still running is redirected, so two quick level-ups end at the larger offset.
        _zoomTween.Kill();
        _zoomTween = cameraZoomOutTweenSettings.ApplySettings(Tween.To(_getOffset!, _setOffset!, CameraFollowOffset, cameraZoomOutTweenSettings.Duration).SetTarget(this));
    }
}
