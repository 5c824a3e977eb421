namespace Dunmarrow.Engine;

/// <summary>A small property animation: curves over the animator's object and its children. Its length is the time
/// of its last key.</summary>
[Serializable]
public sealed class AnimationClip
{
    public string name = "Clip";
    public bool loop;
    public List<ClipCurve> curves = new();

    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 0; i < curves.Count; i++)
            {
                List<ClipKey> keys = curves[i].keys;
                for (int k = 0; k < keys.Count; k++)
                {
                    length = MathF.Max(length, keys[k].time);
                }
            }
            return length;
        }
    }
}
