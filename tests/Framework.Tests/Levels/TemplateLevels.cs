/*
 * Builds the databases and loaders that level tests start from. Database makes one template per
 * level type passed in, Normal calls it with a uniform list, and Loader creates a separate loader
 * to go with either.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;

namespace Dunmarrow.Talvane.Tests.Levels;

/// <summary>Template databases for tests: level i is a template "Level i" away from the origin, with two children.</summary>
internal static class TemplateLevels
{
    public static TemplateLevelDatabase Database(params LevelType[] types)
    {
        var levels = new TemplateLevel[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            levels[i] = new TemplateLevel(Template("Level " + i), types[i]);
        }
        return new TemplateLevelDatabase { Levels = levels };
    }

    public static TemplateLevelDatabase Normal(int count)
    {
        // A new array is zero-filled, so each level gets the enum's zero value.
        var types = new LevelType[count];
        return Database(types);
    }

    public static GameObject Template(string name)
    {
        GameObject root = GameObject.CreateTemplate(name);
        // Position and rotation differ from the defaults, so a level that loses its template's
        // pose can be noticed.
        root.Transform.LocalPosition = new Vector3(5, 1, 3);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        for (int i = 0; i < 2; i++)
        {
            // With false the piece keeps its local pose and so moves and turns with the root.
            GameObject.CreateTemplate(name + " piece " + i).Transform.SetParent(root.Transform, false);
        }
        return root;
    }

    /// <summary>
    /// Leaving out the indices gives an empty array, not null.
    /// </summary>
    public static TemplateLevelLoader Loader(LevelLoadMethodAfterCompletion method = LevelLoadMethodAfterCompletion.Linear,
        VirtualLevelIndexPersistence persistence = VirtualLevelIndexPersistence.Persistent, params int[] randomIndexArray)
        => new()
        {
            LevelLoadMethodAfterCompletion = method,
            VirtualLevelIndexPersistence = persistence,
            RandomIndexArray = randomIndexArray,
        };
}
