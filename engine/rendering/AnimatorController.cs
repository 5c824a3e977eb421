namespace Dunmarrow.Engine;

/// <summary>The states of an animator and the triggers that move between them; shared by every animator using it.
/// Starts in <see cref="defaultState"/> (the first state when empty).</summary>
public sealed class AnimatorController : Asset
{
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();
    public string defaultState = string.Empty;

    public AnimatorController()
    {
        Name = "AnimatorController";
    }

    public int IndexOfState(string stateName)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (string.Equals(states[i].name, stateName, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
