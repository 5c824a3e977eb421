namespace Dunmarrow.Engine;

/// <summary>Moves the animator from state <see cref="from"/> (empty or "*" for any state) to <see cref="to"/> when
/// <see cref="trigger"/> is set; the trigger is used up.</summary>
[Serializable]
public sealed class AnimatorTransition
{
    public const string AnyState = "*";

    public string from = AnyState;
    public string trigger = string.Empty;
    public string to = string.Empty;

    public AnimatorTransition()
    {
    }

    public AnimatorTransition(string from, string trigger, string to)
    {
        this.from = from;
        this.trigger = trigger;
        this.to = to;
    }
}
