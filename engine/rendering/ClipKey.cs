using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>A value of a clip curve at a time in seconds. Scalar properties read X; two- and three-component ones
/// read the leading components; booleans are true above 0.5.</summary>
[Serializable]
public struct ClipKey
{
    public float time;
    public Vector4 value;

    public ClipKey(float time, Vector4 value)
    {
        this.time = time;
        this.value = value;
    }

    public ClipKey(float time, float value)
        : this(time, new Vector4(value, 0f, 0f, 0f))
    {
    }

    public ClipKey(float time, Vector3 value)
        : this(time, new Vector4(value, 0f))
    {
    }
}
