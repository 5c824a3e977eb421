namespace Dunmarrow.Engine;

/// <summary>A serialisable reference to a scene of the build list; content gives it as a path string.</summary>
[Serializable]
public sealed class SceneReference
{
    public string scenePath = string.Empty;

    public SceneReference()
    {
    }

    public SceneReference(string path) => scenePath = path ?? string.Empty;

    public string ScenePath => scenePath;

    public bool IsSet => scenePath.Length > 0;

    public override string ToString() => scenePath;
}
