namespace Dunmarrow.Talvane.Common.LevelManagement.Levels;

/// <summary>One playable stage listed in a level database.</summary>
public interface ILevel
{
    LevelType LevelType { get; }
}
