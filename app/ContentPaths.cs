namespace Dunmarrow.Tornado;

/// <summary>Where this run reads its content from (the shipped folder next to the executable, or --content DIR).</summary>
public static class ContentPaths
{
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static string Resources => Path.Combine(Root, "Resources");

    public static string Voxels => Path.Combine(Root, "Voxels");

    public static string Fonts => Path.Combine(Root, "Fonts");

    /// <summary>A resource root laid over Resources whose loader and database modules make every level a scene.</summary>
    public static string SceneLevelsPreset => Path.Combine(Root, "Presets", "SceneLevels");
}
