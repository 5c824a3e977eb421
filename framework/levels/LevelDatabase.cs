using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;
using Dunmarrow.Talvane.Common.ModuleManagement;
using Dunmarrow.Talvane.Common.Utility;

namespace Dunmarrow.Talvane.Common.LevelManagement.Databases;

/// <summary>Base of the level databases: a singleton module holding the levels in play order, registered with
/// <see cref="LevelServiceLocator"/> in the second bootstrap pass.</summary>
public abstract class LevelDatabase<TDatabase, TLevel> : SingletonModule<TDatabase>, ILevelDatabase
    where TDatabase : LevelDatabase<TDatabase, TLevel>
    where TLevel : ILevel
{
    public static readonly string FormattedDatabaseTypeName = Utils.GetFormattedName<TDatabase>();

    public static readonly string FormattedBaseLogPrefix = FormattedDatabaseTypeName + " (base)";

    public virtual int LevelCount => Levels.Length;

    public virtual ILevel this[int index] => Levels[index];

    /// <summary>The levels in play order; the concrete database stores the array.</summary>
    public abstract TLevel[] Levels { get; set; }

    /// <summary>The level at <paramref name="currentLevelIndex"/>; callers pass 0..LevelCount-1.</summary>
    public TLevel GetLevelWithIndex(int currentLevelIndex) => Levels[currentLevelIndex];

    /// <summary>A database file without levels, or with an empty entry, boots into a game that cannot load a level;
    /// refuse it while the file is read. Databases filled by code are checked by <see cref="Init"/> instead.</summary>
    protected override void OnLoaded()
    {
        base.OnLoaded();
        TLevel[] levels = Levels;
        if (levels is null || levels.Length == 0)
        {
            throw new ContentValidationException("levels", "is empty; list at least one level, e.g. [{\"templatePath\": \"Levels/Level01\"}].");
        }
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] is null)
            {
                throw new ContentValidationException("levels[" + i + "]", "is empty; describe the level or remove the entry.");
            }
            ValidateLevel(levels[i], "levels[" + i + "]");
        }
    }

    /// <summary>Throws <see cref="ContentValidationException"/> (at <paramref name="field"/> or below it) when a level read
    /// from content is unplayable.</summary>
    protected virtual void ValidateLevel(TLevel level, string field)
    {
    }

    protected override void Init()
    {
        base.Init();
        if (LevelCount <= 0)
        {
            DebugLogger.Error(string.Format(CultureInfo.InvariantCulture,
                "{0}: Level count is {1}. Did you forget to register your levels on the level database?", FormattedBaseLogPrefix, LevelCount));
        }
    }

    protected override void InitSecondPass()
    {
        base.InitSecondPass();
        LevelServiceLocator.Instance.RegisterActiveDatabase(this);
    }
}
