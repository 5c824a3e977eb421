namespace Dunmarrow.Talvane.Common.LevelManagement.Loaders;

/// <summary>Whether a run continues counting virtual levels from the stored index of the last won level.</summary>
public enum VirtualLevelIndexPersistence
{
    /// <summary>Every run starts counting afresh.</summary>
    Volatile = 0,

    /// <summary>A run continues from the stored virtual index of the last won level.</summary>
    Persistent = 1,
}
