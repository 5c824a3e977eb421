namespace Dunmarrow.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene (but the one holding DontDestroyOnLoad objects) first.</summary>
    Single,

    /// <summary>Keeps the loaded scenes.</summary>
    Additive,
}
