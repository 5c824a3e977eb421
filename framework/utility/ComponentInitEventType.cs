namespace Dunmarrow.Talvane.Common.Utility;

/// <summary>The moment of a component's start-up at which an <see cref="InitActionBehaviour"/> acts.</summary>
public enum ComponentInitEventType
{
    /// <summary>Once, when the component is created.</summary>
    Created = 0,

    /// <summary>Every time the component becomes enabled, the first time included.</summary>
    Enabled = 1,

    /// <summary>Once, on the component's first frame, before its first update.</summary>
    FirstFrame = 2,
}
