using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>Shakes a transform's world position through a zig-zag of random offsets that ends at zero. The offset is
/// applied on top of wherever the transform is, so other motion (a camera following its target) carries on
/// underneath and the shake leaves no offset behind when it ends.</summary>
internal sealed class ShakeTween : TweenCore
{
    private Transform _transform = null!;
    private Vector3 _strength;
    private int _vibrato;
    private float _randomness;
    private bool _fadeOut;
    private Vector3[] _points = new Vector3[16];
    private int _pointCount;
    private Vector3 _applied;
    private Vector3 _origin;
    private Vector3 _lastWritten;

    internal override string Description => "The position shake of '" + (_transform is null ? "?" : _transform.Name) + "'";

    internal void Setup(Transform transform, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        _transform = transform;
        _strength = strength;
        _vibrato = vibrato;
        _randomness = randomness;
        _fadeOut = fadeOut;
    }

    protected override void OnStart()
    {
        // One swing per vibration; at least two so there is an out and a back.
        int count = Math.Max(2, (int)(_vibrato * Duration));
        if (_points.Length < count)
        {
            _points = new Vector3[count];
        }
        _pointCount = count;
        Vector3 direction = Rand.OnUnitSphere;
        for (int i = 0; i < count - 1; i++)
        {
            float amplitude = _fadeOut ? 1f - (float)i / (count - 1) : 1f;
            _points[i] = direction * _strength * amplitude;
            direction = NextDirection(direction);
        }
        _points[count - 1] = Vector3.Zero;
        _applied = Vector3.Zero;
        _origin = _transform.Position;
        _lastWritten = _origin;
    }

    protected override void Render(float eased, bool fireCallbacks)
    {
        Vector3 offset = OffsetAt(eased);
        Vector3 current = _transform.Position;
        // Untouched since our last write: work from the exact origin, so the shake ends exactly where it began.
        Vector3 basePosition = current == _lastWritten ? _origin : current - _applied;
        _origin = basePosition;
        _transform.Position = basePosition + offset;
        _lastWritten = _transform.Position;
        _applied = offset;
    }

    protected override void OnRelease()
    {
        _transform = null!;
        _pointCount = 0;
        _applied = Vector3.Zero;
    }

    private Vector3 OffsetAt(float progress)
    {
        if (progress <= 0f)
        {
            return Vector3.Zero;
        }
        if (progress >= 1f)
        {
            return _points[_pointCount - 1];
        }
        float position = progress * _pointCount;
        int segment = Math.Min((int)position, _pointCount - 1);
        float local = position - segment;
        Vector3 from = segment == 0 ? Vector3.Zero : _points[segment - 1];
        return from + (_points[segment] - from) * local;
    }

    /// <summary>Swings back roughly opposite the last direction, turned by up to the randomness in degrees.</summary>
    private Vector3 NextDirection(Vector3 direction)
    {
        Vector3 axis = Vector3.Cross(direction, Rand.OnUnitSphere);
        float length = axis.Length();
        if (length < 1e-4f)
        {
            return -direction;
        }
        float angle = Rand.Range(-_randomness, _randomness);
        return Vector3.Transform(-direction, EngineMath.AngleAxis(angle, axis / length));
    }
}
