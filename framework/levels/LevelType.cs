namespace Dunmarrow.Talvane.Common.LevelManagement.Levels;

/// <summary>The kind of a level.</summary>
public enum LevelType
{
    Normal = 0,

    /// <summary>Skipped when choosing the next level once the last level has been completed at least once.</summary>
    Tutorial = 1,

    /// <summary>Played like a normal level; the game shows it differently.</summary>
    Bonus = 2,
}
