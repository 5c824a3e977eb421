namespace Dunmarrow.Talvane.Common.LevelManagement.Events;

/// <summary>A level was declared won or lost.</summary>
public readonly record struct LevelCompletedEvent
{
    public LevelCompletedEvent(int levelIndex, int virtualLevelIndex, bool isSuccess, int score = 0)
    {
        LevelIndex = levelIndex;
        VirtualLevelIndex = virtualLevelIndex;
        IsSuccess = isSuccess;
        Score = score;
    }

    public int LevelIndex { get; }

    public int VirtualLevelIndex { get; }

    public bool IsSuccess { get; }

    /// <summary>The score the game passed (its gold prize); 0 when none was given.</summary>
    public int Score { get; }
}
