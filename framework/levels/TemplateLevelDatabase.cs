using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;

namespace Dunmarrow.Talvane.Common.LevelManagement.Databases;

/// <summary>The game's levels as template levels, in play order.</summary>
public sealed class TemplateLevelDatabase : LevelDatabase<TemplateLevelDatabase, TemplateLevel>
{
    [Setting]
    private TemplateLevel[] levels = Array.Empty<TemplateLevel>();

    public override TemplateLevel[] Levels
    {
        get => levels;
        set => levels = value ?? throw new ArgumentNullException(nameof(value), "TemplateLevelDatabase.Levels cannot be null; use an empty array for no levels.");
    }
}
