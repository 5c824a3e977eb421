using Dunmarrow.Engine;

namespace Dunmarrow.Talvane.Common.LevelManagement.Levels;

/// <summary>A level that is a scene of its own, loaded by path by the scene loader.</summary>
[Serializable]
public sealed class SceneLevel : ILevel
{
    [Setting]
    private SceneReference levelScene = new();

    [Setting]
    private LevelType levelType;

    public SceneLevel()
    {
    }

    public SceneLevel(SceneReference levelScene, LevelType levelType = LevelType.Normal)
    {
        this.levelScene = levelScene ?? throw new ArgumentNullException(nameof(levelScene));
        this.levelType = levelType;
    }

    public SceneReference LevelScene => levelScene;

    public LevelType LevelType => levelType;
}
