using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;

namespace Dunmarrow.Tornado;

/// <summary><c>--stress</c>: the game as shipped, on a fresh save in memory, starting on the largest level of the
/// level database (most voxel objects, then most pieces; chosen when the run starts, so new levels count), played by
/// the autoplay bot, with the <see cref="StressDirector"/> turning it into the worst case once play begins.</summary>
public static class StressScene
{
    /// <summary>With every perk at its top stage the town falls in seconds, so its health is scaled to make it last:
    /// by this factor for each <see cref="FramesPerHealthStep"/> frames of the run (at least once), so the town sheds
    /// pieces for the whole run instead of the level ending and another loading.</summary>
    public const float TownHealthScalePerStep = 100f;

    public const int FramesPerHealthStep = 3300;

    /// <summary>The chosen level: its database index and a line describing it.</summary>
    public readonly record struct Choice(int Index, string Name, int VoxelObjects, int Pieces)
    {
        public string Describe() => string.Format(CultureInfo.InvariantCulture,
            "stress: level {0} ({1}), {2} voxel objects, {3} pieces", Index, Name, VoxelObjects, Pieces);
    }

    /// <summary>After start-up (modules loaded, level templates registered), before the game scene asks for its first
    /// level: points the save at the chosen level, makes the town last <paramref name="framesToRun"/> frames and adds
    /// the bot and the director.</summary>
    public static (Choice Level, StressDirector Director) Prepare(int framesToRun)
    {
        ILevelDatabase database = LevelServiceLocator.Instance.ActiveDatabase
            ?? throw new InvalidOperationException("--stress: no level database is registered; the module registry must list one.");
        Choice level = PickLargest(database);
        // A fresh save starts after its last won level, so the run starts on the chosen one.
        if (level.Index > 0)
        {
            PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value = level.Index - 1;
        }
        float townHealthScale = TownHealthScalePerStep * Math.Max(1f, framesToRun / (float)FramesPerHealthStep);
        float[] healthScales = GameDesignSettings.Instance.HealthScaleByLeveIndex;
        for (int i = 0; i < healthScales.Length; i++)
        {
            healthScales[i] *= townHealthScale;
        }
        var host = new GameObject("Stress Run");
        EngineObject.DontDestroyOnLoad(host);
        host.AddComponent<AutoplayBot>();
        StressDirector director = host.AddComponent<StressDirector>();
        return (level, director);
    }

    /// <summary>The level with the most voxel objects (ties: the most pieces, then the first).</summary>
    public static Choice PickLargest(ILevelDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        Choice? best = null;
        for (int i = 0; i < database.LevelCount; i++)
        {
            if (database[i] is not TemplateLevel level || level.Template is not GameObject template)
            {
                continue;
            }
            // A level's objects are built when it comes alive, from its layout: count them there.
            LevelComposer? composer = template.GetComponent<LevelComposer>();
            if (composer?.layout is not { } layout || composer.models is not { } models)
            {
                continue;
            }
            int objects = layout.objects.Length;
            int pieces = 0;
            foreach (LevelLayout.LayoutObject item in layout.objects)
            {
                pieces += models.Get(item.model).GetComponent<VoxelObject>()?.ParticleParent?.ChildCount ?? 0;
            }
            if (best is null || objects > best.Value.VoxelObjects || (objects == best.Value.VoxelObjects && pieces > best.Value.Pieces))
            {
                best = new Choice(i, template.Name, objects, pieces);
            }
        }
        return best ?? throw new InvalidOperationException("--stress: the level database has no template level with voxel objects to play.");
    }
}
