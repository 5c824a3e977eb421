namespace Dunmarrow.Engine;

/// <summary>What a content-configured listener passes to its method.</summary>
public enum ListenerArgument
{
    /// <summary>The method takes no argument.</summary>
    None,
    /// <summary>The method takes the event's own value (the slider value, the toggle state...).</summary>
    EventValue,
    Int,
    Float,
    String,
    Bool,
}
