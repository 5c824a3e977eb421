using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.LevelManagement.Levels;

/// <summary>A level made from an object template that the template loader places into the running scene.</summary>
[Serializable]
public sealed class TemplateLevel : ILevel
{
    [Setting]
    private GameObject? template;

    [Setting]
    private LevelType levelType;

    public TemplateLevel()
    {
    }

    public TemplateLevel(GameObject template, LevelType levelType = LevelType.Normal)
    {
        this.template = template ?? throw new ArgumentNullException(nameof(template));
        this.levelType = levelType;
    }

    /// <summary>The level's root object.</summary>
    public GameObject? Template => template;

    public LevelType LevelType => levelType;
}
