using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.LevelManagement.Levels;

/// <summary>A level made from an object template that the template loader places into the running scene. The
/// template is either referenced directly (<c>"template": {"$ref": ..}</c>) or named by resource path
/// (<c>"templatePath"</c>), which is looked up only when the level loads, so templates that code registers after
/// start-up (built levels) can be listed too.</summary>
[Serializable]
public sealed class TemplateLevel : ILevel
{
    [Setting]
    private GameObject? template;

    [Setting]
    private string templatePath = string.Empty;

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

    public TemplateLevel(string templatePath, LevelType levelType = LevelType.Normal)
    {
        ArgumentException.ThrowIfNullOrEmpty(templatePath);
        this.templatePath = templatePath;
        this.levelType = levelType;
    }

    /// <summary>The level's root object: the referenced template, else the one at <see cref="TemplatePath"/>;
    /// null when neither is there.</summary>
    public GameObject? Template
    {
        get
        {
            if (template.IsPresent())
            {
                return template;
            }
            return string.IsNullOrEmpty(templatePath) ? null : Resources.Load<GameObject>(templatePath);
        }
    }

    /// <summary>Resource path of the template, used when no template is referenced directly; empty when unused.</summary>
    public string TemplatePath => templatePath ?? string.Empty;

    public LevelType LevelType => levelType;
}
