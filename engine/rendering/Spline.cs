using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A Catmull-Rom curve through control points kept in this object's local space; it passes through every
/// point. Evaluation takes t in [0, 1] spread evenly over the segments (point k sits at t = k / segments) and
/// answers in world space. An open spline repeats its end points as outer neighbours; a closed one wraps.</summary>
public sealed class Spline : Component
{
    private const int LengthSamplesPerSegment = 16;

    [Setting]
    private List<Vector3> points = new();

    [Setting]
    private bool closed;

    private int _version;
    private int _lengthVersion = -1;
    private int _lengthTransformVersion = int.MinValue;
    private float _length;

    public int Count => points.Count;

    public bool Closed
    {
        get => closed;
        set
        {
            closed = value;
            _version++;
        }
    }

    /// <summary>Segments between points: Count − 1 when open, Count when closed (with 2 or more points).</summary>
    public int SegmentCount => points.Count < 2 ? 0 : closed ? points.Count : points.Count - 1;

    /// <summary>Control point in local space.</summary>
    public Vector3 this[int index]
    {
        get => points[index];
        set
        {
            points[index] = value;
            _version++;
        }
    }

    public void Clear()
    {
        points.Clear();
        _version++;
    }

    /// <summary>Appends a control point given in local space.</summary>
    public void Add(Vector3 localPoint)
    {
        points.Add(localPoint);
        _version++;
    }

    /// <summary>Appends a control point given in world space.</summary>
    public void AddWorldPoint(Vector3 worldPoint) => Add(Transform.InverseTransformPoint(worldPoint));

    public Vector3 EvaluatePosition(float t) => Transform.TransformPoint(EvaluateLocalPosition(t));

    /// <summary>Derivative of the world position with respect to t (its length grows with the curve's length).</summary>
    public Vector3 EvaluateTangent(float t) => Transform.TransformVector(EvaluateLocalTangent(t));

    public Vector3 EvaluateLocalPosition(float t)
    {
        if (!Locate(t, out int segment, out float u, out Vector3 single))
        {
            return single;
        }
        GetSegment(segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    public Vector3 EvaluateLocalTangent(float t)
    {
        if (!Locate(t, out int segment, out float u, out _))
        {
            return Vector3.Zero;
        }
        GetSegment(segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);
        Vector3 perSegment = 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (3f * p1 - p0 - 3f * p2 + p3) * u * u);
        return perSegment * SegmentCount;
    }

    /// <summary>World length of the curve, measured by sampling and cached until the points or the transform change.</summary>
    public float GetLength()
    {
        int transformVersion = Transform.Version;
        if (_lengthVersion == _version && _lengthTransformVersion == transformVersion)
        {
            return _length;
        }
        float length = 0f;
        int samples = SegmentCount * LengthSamplesPerSegment;
        if (samples > 0)
        {
            Vector3 previous = EvaluatePosition(0f);
            for (int i = 1; i <= samples; i++)
            {
                Vector3 next = EvaluatePosition((float)i / samples);
                length += Vector3.Distance(previous, next);
                previous = next;
            }
        }
        _length = length;
        _lengthVersion = _version;
        _lengthTransformVersion = transformVersion;
        return length;
    }

    private bool Locate(float t, out int segment, out float u, out Vector3 single)
    {
        int count = points.Count;
        if (count == 0)
        {
            throw new InvalidOperationException("Spline on '" + Name + "' has no control points; add some before evaluating it.");
        }
        single = points[0];
        segment = 0;
        u = 0f;
        int segments = SegmentCount;
        if (segments == 0)
        {
            return false;
        }
        float scaled = EngineMath.Clamp01(t) * segments;
        segment = Math.Min((int)scaled, segments - 1);
        u = scaled - segment;
        return true;
    }

    private void GetSegment(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        p0 = Point(segment - 1);
        p1 = Point(segment);
        p2 = Point(segment + 1);
        p3 = Point(segment + 2);
    }

    private Vector3 Point(int index)
    {
        int count = points.Count;
        if (closed)
        {
            return points[((index % count) + count) % count];
        }
        return points[Math.Clamp(index, 0, count - 1)];
    }
}
