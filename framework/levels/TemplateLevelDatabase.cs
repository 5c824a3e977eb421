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

    /// <summary>A template path is looked up only when the level loads (code may register built levels after start-up),
    /// so only its form is checked here.</summary>
    protected override void ValidateLevel(TemplateLevel level, string field)
    {
        if (level.TemplatePath.Length == 0)
        {
            if (!level.Template.IsPresent())
            {
                throw new ContentValidationException(field, "has neither \"template\" nor \"templatePath\"; reference the level's template with one of them.");
            }
            return;
        }
        string problem = Resources.DescribePathProblem(level.TemplatePath);
        if (problem.Length > 0)
        {
            throw new ContentValidationException(field + ".templatePath", "\"" + level.TemplatePath + "\" " + problem);
        }
    }
}
