using Dunmarrow.Talvane.Common.LevelManagement.Levels;

namespace Dunmarrow.Talvane.Common.LevelManagement.Databases;

/// <summary>The levels of the game in play order.</summary>
public interface ILevelDatabase
{
    int LevelCount { get; }

    ILevel this[int index] { get; }
}
