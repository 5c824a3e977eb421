namespace Dunmarrow.Engine;

/// <summary>A state of an animator controller: the clip it plays, its speed, and optionally the state that follows
/// when a non-looping clip has played to its end.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "State";
    public AnimationClip? clip;
    public float speed = 1f;

    /// <summary>State entered when the clip ends (non-looping clips only); empty stays on the last frame.</summary>
    public string next = string.Empty;

    public AnimatorState()
    {
    }

    public AnimatorState(string name, AnimationClip? clip, string next = "")
    {
        this.name = name;
        this.clip = clip;
        this.next = next;
    }
}
