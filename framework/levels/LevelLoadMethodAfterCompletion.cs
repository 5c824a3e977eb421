namespace Dunmarrow.Talvane.Common.LevelManagement.Loaders;

/// <summary>How the next level is chosen once the last level of the database has been completed at least once.</summary>
public enum LevelLoadMethodAfterCompletion
{
    Linear = 0,
    Randomized = 1,
}
