using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Sits on a camera and places it where the live virtual camera is: the highest-priority enabled
/// <see cref="VirtualCamera"/> (among equals the most recently enabled). When the live camera changes the brain blends
/// from where the camera was over <see cref="defaultBlend"/> seconds (smooth-step eased). While a tween moves the camera
/// itself (a position shake), what it moved since the brain's last placement is carried on top of the rig, so the
/// effect stays visible instead of being overwritten; once no tween acts on the camera it sits on the rig again.</summary>
public sealed class CameraBrain : Behaviour
{
    /// <summary>Blend time in seconds when the live virtual camera changes; 0 cuts.</summary>
    public float defaultBlend = 0.5f;

    private VirtualCamera? _live;
    private Camera? _camera;
    private Vector3 _blendFromPosition;
    private Quaternion _blendFromRotation;
    private float _blendElapsed;
    private float _blendDuration;
    private float _cameraFieldOfView;
    private Vector3 _lastPlaced;
    private bool _placed;
    private Vector3 _carried;

    public VirtualCamera? LiveCamera => _live.IsPresent() ? _live : null;

    public bool IsBlending => _blendElapsed < _blendDuration;

    protected override void OnEnable()
    {
        _camera = GameObject.GetComponent<Camera>();
        _cameraFieldOfView = _camera?.fieldOfView ?? 60f;
        _live = null;
        _placed = false;
        _carried = Vector3.Zero;
        RenderWorld.Current.Cameras.Add(this);
    }

    protected override void OnDisable() => RenderWorld.Current.Cameras.Remove(this);

    internal void Apply(VirtualCamera? best, float dt)
    {
        Transform transform = Transform;
        if (best != _live)
        {
            bool first = !_live.IsPresent();
            _live = best;
            _blendFromPosition = transform.Position;
            _blendFromRotation = transform.Rotation;
            _blendElapsed = 0f;
            _blendDuration = first ? 0f : defaultBlend;
        }
        if (best is null)
        {
            return;
        }
        if (_placed && Tween.IsTweening(transform))
        {
            _carried += transform.Position - _lastPlaced;
        }
        else
        {
            _carried = Vector3.Zero;
        }
        Transform rig = best.Transform;
        Vector3 position = rig.Position;
        Quaternion rotation = rig.Rotation;
        if (_blendElapsed < _blendDuration)
        {
            _blendElapsed += dt;
            float t = EngineMath.Clamp01(_blendElapsed / _blendDuration);
            t = t * t * (3f - 2f * t);
            position = Vector3.Lerp(_blendFromPosition, position, t);
            rotation = Quaternion.Slerp(_blendFromRotation, rotation, t);
        }
        transform.SetPositionAndRotation(position + _carried, rotation);
        _lastPlaced = transform.Position;
        _placed = true;
        if (_camera is not null)
        {
            _camera.fieldOfView = best.fieldOfView > 0f ? best.fieldOfView : _cameraFieldOfView;
        }
    }
}
