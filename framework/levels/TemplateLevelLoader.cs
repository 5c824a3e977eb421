/*
 * Supplies the template-specific steps of a level change to the LevelLoader base class: a content
 * check, unloading, loading and cleanup. The steps share _currentLevelRuntime: Load stores the new
 * root object there and Unload destroys that object, so Unload needs an earlier Load. Each
 * coroutine does its work when first advanced and ends without waiting for a frame.
 */
using System.Collections;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;

namespace Dunmarrow.Talvane.Common.LevelManagement.Loaders;

/// <summary>Loads template levels: instantiates the level's template as a root object of the active scene, at the
/// origin with no rotation, and destroys it again when the next level loads.</summary>
public sealed class TemplateLevelLoader : LevelLoader<TemplateLevelLoader, TemplateLevelDatabase, TemplateLevel, GameObject?>
{
    private GameObject? _currentLevelRuntime;

    public override TemplateLevelDatabase LevelDatabase => TemplateLevelDatabase.Instance;

    /// <summary>The root object of the level in play; none before the first load.</summary>
    public override GameObject? CurrentLevelRuntime
    {
        get => _currentLevelRuntime;
        protected set => _currentLevelRuntime = value;
    }

    /// <summary>
    /// Instantiating only adds objects to the running scene, so without an unload the previous
    /// level would stay beside the new one.
    /// </summary>
    public override bool NeedUnloadBeforeLoad => true;

    protected override void EnsureLevelCanLoad(int levelIndex, TemplateLevel level)
    {
        // Reading Template does the resource lookup, so a path registered after start-up passes if
        // it is there by now.
        if (level.Template.IsPresent())
        {
            return;
        }
        if (level.TemplatePath.Length == 0)
        {
            throw MissingContent(levelIndex, "it has no template. Set its \"template\" reference or its \"templatePath\" in TemplateLevelDatabase.");
        }
        throw MissingContent(levelIndex, "its template \"" + level.TemplatePath + "\" was not found: no " + level.TemplatePath
            + ".json under the resource roots and nothing registered under that path. Add the file or register the template with Resources.Register.");
    }

    protected override IEnumerator Unload(int levelIndexToLoad, TemplateLevel levelInDatabaseToLoad)
    {
        DebugLogger.Info(FormattedLoaderTypeName + ": Unloading " + _currentLevelRuntime!.Name);
        // The field is not cleared here; it keeps its reference until Load replaces it.
        Destroy(_currentLevelRuntime);
        yield break;
    }

    protected override IEnumerator Load(int levelIndexToLoad, TemplateLevel levelInDatabaseToLoad)
    {
        // A template named by path is looked up again on this read, so it can be missing even
        // though EnsureLevelCanLoad found it.
        GameObject template = levelInDatabaseToLoad.Template
            ?? throw MissingContent(levelIndexToLoad, "its template \"" + levelInDatabaseToLoad.TemplatePath + "\" is no longer available.");
        DebugLogger.Info(FormattedLoaderTypeName + ": Loading " + template.Name);
        GameObject level = Instantiate(template);
        _currentLevelRuntime = level;
        // Overrides any offset or rotation saved in the template; the scale stays as instantiated.
        level.Transform.LocalPosition = Vector3.Zero;
        level.Transform.LocalRotation = Quaternion.Identity;
        yield break;
    }

    protected override IEnumerator Cleanup(int levelIndexToLoad, TemplateLevel levelInDatabaseToLoad)
    {
        DebugLogger.Info(FormattedLoaderTypeName + ": Cleaning up");
        Resources.UnloadUnusedAssets();
        yield break;
    }

    protected override bool IsRuntimeLevelValid(GameObject? runtimeLevel) => runtimeLevel.IsPresent();
}
