/*
 * Supplies the level array behind SceneLevelLoader; it starts empty, the setter refuses null, and
 * the getter hands out the stored array itself, so changing an element changes the database.
 */
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;

namespace Dunmarrow.Talvane.Common.LevelManagement.Databases;

/// <summary>The game's levels as scene levels, in play order.</summary>
public sealed class SceneLevelDatabase : LevelDatabase<SceneLevelDatabase, SceneLevel>
{
    [Setting]
    private SceneLevel[] levels = Array.Empty<SceneLevel>();

    public override SceneLevel[] Levels
    {
        get => levels;
        set => levels = value ?? throw new ArgumentNullException(nameof(value), "SceneLevelDatabase.Levels cannot be null; use an empty array for no levels.");
    }
}
