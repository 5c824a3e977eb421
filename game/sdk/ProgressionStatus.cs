namespace Dunmarrow.SDK;

/// <summary>The status of a progression event, as the analytics service knows it.</summary>
public enum ProgressionStatus
{
    Start = 0,
    Complete = 1,
    Fail = 2,
}
