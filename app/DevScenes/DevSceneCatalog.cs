/*
 * Maps scene names to the delegates that build them, as one fixed list that both lookup and help
 * text read. An entry holds its Build delegate unrun, so listing or searching creates no objects.
 * Scenes with an active perk go through BuildPerk, which builds the showcase first and then hands
 * the resulting player to PerkEffectMoment, whose start-up check needs that perk to be live. The
 * perk-none entry calls PerkShowcase directly, since it has no perk to watch.
 */
using Dunmarrow.Game.Perks;

namespace Dunmarrow.Tornado.DevScenes;

/// <summary>Every developer scene, by name.</summary>
public static class DevSceneCatalog
{
    /// <summary>
    /// Built once, when the class is first used; its order is the order Listing prints. Names must
    /// stay unique, because Find stops at the first match and would hide a later duplicate.
    /// </summary>
    public static IReadOnlyList<DevScene> All { get; } = new[]
    {
        new DevScene("stress-render", "the renderer's benchmark: a town of 30,000 voxel pieces in 60 objects and a funnel of 1,000 orbiting pieces", s => StressRenderScene.Build(s, 30_000)),
        new DevScene("stress-render-10k", "the renderer's benchmark with 10,000 town pieces", s => StressRenderScene.Build(s, 10_000)),
        new DevScene("stress-render-60k", "the renderer's benchmark with 60,000 town pieces", s => StressRenderScene.Build(s, 60_000)),
        new DevScene("voxel-town", "the voxel model viewer: every model of content/Voxels on a street, drawn as in the game", VoxelTownScene.Build),
        new DevScene("sandbox", "the player's tornado among destructible objects built from the voxel models, with no level flow", SandboxScene.Build),
        new DevScene("tornado", "the player's tornado with its funnel on a walled ground: steer with WASD, the arrows or the mouse", Dunmarrow.Game.World.TornadoShowcase.Build),
        new DevScene("perk-none", "the perk showcase with no perk: the reference the perk scenes' screenshots are compared with", s => PerkShowcase.Build(s, null)),
        new DevScene("perk-blizzard", "the blizzard perk at its top stage around the player's tornado", s => BuildPerk(s, PerkTemplates.Blizzard)),
        new DevScene("perk-earthquake", "the earthquake perk at its top stage", s => BuildPerk(s, PerkTemplates.Earthquake)),
        new DevScene("perk-mini-tornados", "the mini tornados perk at its top stage", s => BuildPerk(s, PerkTemplates.MiniTornados)),
        new DevScene("perk-fireball", "the fireball perk at its top stage", s => BuildPerk(s, PerkTemplates.Fireball)),
        new DevScene("perk-meteor-shower", "the meteor shower perk at its top stage", s => BuildPerk(s, PerkTemplates.MeteorShower)),
        new DevScene("perk-lightning", "the lightning perk at its top stage", s => BuildPerk(s, PerkTemplates.Lightning)),
        new DevScene("perk-black-hole", "the black hole perk at its top stage", s => BuildPerk(s, PerkTemplates.BlackHole)),
        new DevScene("pause-menu", "the game played into its first level by taps, then paused: the pause menu over a running level", PauseMenuScene.Build),
        new DevScene("ui-gallery", "every UI element on one screen: images, sliced and filled images, labels, button, slider, toggle, a world-space bar", UiGalleryScene.Build),
    };

    // A perk scene's --screenshot waits for the moment its effect is on screen.
    private static void BuildPerk(Dunmarrow.Engine.Scene scene, string perkName) => PerkEffectMoment.Watch(PerkShowcase.Build(scene, perkName), perkName);

    /// <summary>
    /// Compares names exactly, including case, so "Tornado" does not find "tornado". An unknown
    /// name gives null, which the caller has to handle.
    /// </summary>
    public static DevScene? Find(string name)
    {
        foreach (DevScene scene in All)
        {
            if (scene.Name == name)
            {
                return scene;
            }
        }
        return null;
    }

    public static string Listing()
    {
        var lines = new List<string> { "developer scenes (--scene NAME):" };
        foreach (DevScene scene in All)
        {
            // Padding to 20 columns lines up the descriptions. The longest names now have 18
            // characters; one of 20 or more would run straight into its description.
            lines.Add("  " + scene.Name.PadRight(20) + scene.Description);
        }
        return string.Join(Environment.NewLine, lines);
    }
}
