namespace Dunmarrow.Game.UI;

/// <summary>How a screen eases in when it opens.</summary>
public enum MenuTransitionStyle
{
    /// <summary>Fades in.</summary>
    Fade,

    /// <summary>Fades in while growing from a little smaller, with a slight overshoot.</summary>
    Pop,

    /// <summary>Fades in while sliding down from above its place.</summary>
    SlideDown,

    /// <summary>Fades in while sliding up from below its place.</summary>
    SlideUp,
}
