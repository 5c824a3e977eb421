/*
 * Checks the template level loader from start-up to recovery after a failed load: choice of level,
 * event order, index bookkeeping, object replacement and error messages. A test builds a loader
 * and a database, creates a LevelTestWorld around them, optionally with stored progress, and then
 * calls the loader directly. Results are read from the world's recorder, its captured logs and the
 * objects in the scene. Two indices matter throughout: the current index points into the database,
 * while the virtual index counts levels played and keeps growing when the database wraps.
 */
using System.Globalization;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.EventBus;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Databases;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Dunmarrow.Talvane.Common.LevelManagement.Levels;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Levels;

public class LevelLoaderTests
{
    /// <summary>
    /// A store in which no progress was ever written.
    /// </summary>
    private static readonly PrefsSeed Fresh = new(null, null, null);

    /// <summary>What an earlier run left in the store; null keys were never written.</summary>
    public sealed record PrefsSeed(int? LastSuccessfulLevelIndex, bool? DidCompleteAtLeastOnce, int? LastSuccessfulVirtualLevelIndex)
    {
        /// <summary>
        /// Writes only the values that are present, so a missing key stays different from a stored
        /// 0 or false. Tests pass this as a callback because the loader restores its virtual index
        /// while the world is being set up.
        /// </summary>
        public void Apply()
        {
            if (LastSuccessfulLevelIndex is int level)
            {
                PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value = level;
            }
            if (DidCompleteAtLeastOnce is bool completed)
            {
                PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value = completed;
            }
            if (LastSuccessfulVirtualLevelIndex is int virtualIndex)
            {
                PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Value = virtualIndex;
            }
        }
    }

    /// <summary>
    /// Finds live objects by the start of their names, inactive ones included. A loaded level
    /// counts as three, its root and two pieces, while the templates are not found.
    /// </summary>
    private static List<GameObject> ObjectsNamed(string prefix)
    {
        var found = new List<GameObject>();
        foreach (GameObject go in EngineObject.FindObjectsOfType<GameObject>(true))
        {
            if (go.Name.StartsWith(prefix, StringComparison.Ordinal))
            {
                found.Add(go);
            }
        }
        return found;
    }

    [Fact]
    public void First_load_of_a_fresh_install_announces_updates_the_indices_and_only_then_stops_loading()
    {
        TemplateLevelLoader loader = TemplateLevels.Loader();
        using var world = new LevelTestWorld(TemplateLevels.Normal(5), loader);
        // Drops the start-up messages so that the log check below sees the load alone.
        world.Logs.Clear();

        loader.LoadFirstLevel();

        // The start event still shows index -1 and the completion event the new one, so listeners
        // can rely on either state. Both arrive while IsLoading is true.
        Assert.Equal(new[]
        {
            "started -1->0 reload False virtual -1->0 [loading True, index -1, virtual -1]",
            "completed -1->0 reload False virtual -1->0 Level_0 [loading True, index 0, virtual 0]",
        }, world.Recorder.Lines);
        Assert.False(loader.IsLoading);
        Assert.True(loader.HasFirstLevelOfTheSessionLoaded);
        Assert.Equal(new[]
        {
            "TemplateLevelLoader (base): Skipping unload because previousLevelIndex is -1.",
            "TemplateLevelLoader: Loading Level 0",
            "TemplateLevelLoader: Cleaning up",
        }, world.Logs.Messages(LogLevel.Info));
        GameObject level = loader.CurrentLevelRuntime!;
        // The level must be a root object of the active scene, at the origin and unrotated,
        // whatever its template was attached to.
        Assert.Same(SceneManager.GetActiveScene(), level.Scene);
        Assert.Null(level.Transform.Parent);
        Assert.Equal(Vector3.Zero, level.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, level.Transform.LocalRotation);
        Assert.Equal(2, level.Transform.ChildCount);
        Assert.Same(TemplateLevelDatabase.Instance.Levels[0], loader.CurrentLevelInDatabase);
    }

    [Fact]
    public void Reload_replaces_the_level_object_and_keeps_both_indices()
    {
        TemplateLevelLoader loader = TemplateLevels.Loader();
        using var world = new LevelTestWorld(TemplateLevels.Normal(5), loader);
        loader.LoadFirstLevel();
        GameObject first = loader.CurrentLevelRuntime!;
        world.World.Step();
        // Clears what the first load recorded, so that the expected lines cover the reload alone.
        world.Recorder.Lines.Clear();
        world.Logs.Clear();

        loader.ReloadCurrentLevel();

        Assert.Equal(new[]
        {
            "started 0->0 reload True virtual 0->0 [loading True, index 0, virtual 0]",
            "completed 0->0 reload True virtual 0->0 Level_0 [loading True, index 0, virtual 0]",
        }, world.Recorder.Lines);
        // The old level is unloaded before the new copy is created, so this message has to come
        // first.
        Assert.Equal("TemplateLevelLoader: Unloading Level 0(Clone)", world.Logs.Messages(LogLevel.Info).First());
        Assert.NotSame(first, loader.CurrentLevelRuntime);
        // The old object is checked after a step, which gives its destruction time to finish.
        world.World.Step();
        Assert.False(first.IsPresent());
        Assert.All(first.GetComponentsInChildren<Transform>(true), t => Assert.False(t.GameObject.IsPresent()));
        // The old copy and its children are gone; exactly one copy of the level (root and two pieces) is left.
        Assert.Equal(3, ObjectsNamed("Level 0").Count);
    }

    [Fact]
    public void Next_level_leaves_no_object_of_the_old_level_and_wraps_after_the_last()
    {
        TemplateLevelLoader loader = TemplateLevels.Loader();
        using var world = new LevelTestWorld(TemplateLevels.Normal(3), loader);
        loader.LoadFirstLevel();
        // From level 0 the three loads go to 1, 2 and back to 0, while the virtual index rises
        // from 0 to 3. The step in each round lets the old level disappear.
        for (int i = 0; i < 3; i++)
        {
            world.World.Step();
            loader.LoadNextLevel();
        }
        world.World.Step();

        Assert.Equal(0, loader.CurrentLevelIndex);
        Assert.Equal(3, loader.VirtualCurrentLevelIndex);
        Assert.Equal("completed 2->0 reload False virtual 2->3 Level_0 [loading True, index 0, virtual 3]", world.Recorder.Lines[^1]);
        // Leftovers of a level would show up here by name, whether root or piece.
        Assert.Empty(ObjectsNamed("Level 1"));
        Assert.Empty(ObjectsNamed("Level 2"));
        Assert.Equal(3, ObjectsNamed("Level 0").Count);
    }

    /// <summary>
    /// Each row holds the stored progress, the method, the level types and the expected first
    /// index. The search starts one past the last level won, wrapped by the level count: 4 + 1 in
    /// five levels gives 0, and 11 + 1 gives 2.
    /// </summary>
    public static TheoryData<PrefsSeed, LevelLoadMethodAfterCompletion, LevelType[], int> FirstLevelCases => new()
    {
        // Fresh install.
        { Fresh, LevelLoadMethodAfterCompletion.Randomized, new LevelType[5], 0 },
        // Level 2 won, database never completed: the next one, whatever the method says.
        { new PrefsSeed(2, null, 2), LevelLoadMethodAfterCompletion.Randomized, new LevelType[5], 3 },
        // Last level won, linear: wraps and skips the tutorial at 0.
        { new PrefsSeed(4, true, 4), LevelLoadMethodAfterCompletion.Linear, new[] { LevelType.Tutorial, LevelType.Normal, LevelType.Normal, LevelType.Normal, LevelType.Normal }, 1 },
        // Tutorials are played until the database was completed once.
        { new PrefsSeed(4, false, 4), LevelLoadMethodAfterCompletion.Linear, new[] { LevelType.Tutorial, LevelType.Normal, LevelType.Normal, LevelType.Normal, LevelType.Normal }, 0 },
        // Consecutive tutorials are all skipped; bonus levels are not.
        { new PrefsSeed(1, true, 9), LevelLoadMethodAfterCompletion.Linear, new[] { LevelType.Normal, LevelType.Bonus, LevelType.Tutorial, LevelType.Tutorial, LevelType.Bonus }, 4 },
        // A stored index past the end of a database that shrank wraps instead of failing.
        { new PrefsSeed(11, null, 11), LevelLoadMethodAfterCompletion.Linear, new LevelType[5], 2 },
    };

    [Theory]
    [MemberData(nameof(FirstLevelCases))]
    public void First_level_of_a_run_follows_the_stored_progression(PrefsSeed seed, LevelLoadMethodAfterCompletion method, LevelType[] types, int expectedIndex)
    {
        // The table is given in the linear cases as well, and must have no effect there. The
        // Randomized rows lack the completion flag, so they too go on in order.
        TemplateLevelLoader loader = TemplateLevels.Loader(method, VirtualLevelIndexPersistence.Persistent, 3, 1, 4, 0, 2);
        using var world = new LevelTestWorld(TemplateLevels.Database(types), loader, seed.Apply);
        loader.LoadFirstLevel();
        Assert.Equal(expectedIndex, loader.CurrentLevelIndex);
        // Without a stored value the count starts at -1, so the first load makes it 0; a stored 9
        // becomes 10.
        Assert.Equal((seed.LastSuccessfulVirtualLevelIndex ?? -1) + 1, loader.VirtualCurrentLevelIndex);
    }

    [Theory]
    [InlineData(VirtualLevelIndexPersistence.Persistent, 7, 7, "TemplateLevelLoader (base): Recovering virtual level index because VirtualLevelIndexPersistence is Persistent and found LastSuccessfulVirtualLevelIndex of 7.")]
    [InlineData(VirtualLevelIndexPersistence.Persistent, null, -1, "TemplateLevelLoader (base): Skipping virtual level index recovery because VirtualLevelIndexPersistence is Persistent, but LastSuccessfulVirtualLevelIndex does not have a value.")]
    [InlineData(VirtualLevelIndexPersistence.Volatile, 7, -1, "TemplateLevelLoader (base): Skipping virtual level index recovery because VirtualLevelIndexPersistence is Volatile.")]
    public void Virtual_index_is_restored_from_the_store_only_when_persistent(VirtualLevelIndexPersistence persistence, int? stored, int expected, string logLine)
    {
        // No level is loaded in this test: the index is restored, and the loader registered,
        // during the world's set-up.
        TemplateLevelLoader loader = TemplateLevels.Loader(LevelLoadMethodAfterCompletion.Linear, persistence);
        using var world = new LevelTestWorld(TemplateLevels.Normal(5), loader, () => new PrefsSeed(null, null, stored).Apply());
        // A stored 7 is ignored in Volatile mode, and a missing value leaves the index at -1 in
        // Persistent mode.
        Assert.Equal(expected, loader.VirtualCurrentLevelIndex);
        Assert.Contains(logLine, world.Logs.Messages(LogLevel.Info));
        Assert.Same(loader, LevelServiceLocator.Instance.ActiveLoader);
    }

    /// <summary>
    /// In a database of five, 7 wraps to 2 and -3 becomes 0. Each correction is tried once from
    /// another level and once from the level it ends on, which turns the request into a reload.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 2, false, "TemplateLevelLoader (base): Level index too high. Given: 7 LevelCount: 5. Applying modulo operator.")]
    [InlineData(7, 2, 2, true, "TemplateLevelLoader (base): Level index too high. Given: 7 LevelCount: 5. Applying modulo operator.")]
    [InlineData(-3, 2, 0, false, "TemplateLevelLoader (base): Level index negative. Given: -3. Assuming 0.")]
    [InlineData(-3, 0, 0, true, "TemplateLevelLoader (base): Level index negative. Given: -3. Assuming 0.")]
    public void Out_of_range_indices_are_clamped_or_wrapped_and_a_load_of_the_current_level_is_a_reload(int requested, int current, int loaded, bool reload, string warning)
    {
        TemplateLevelLoader loader = TemplateLevels.Loader();
        using var world = new LevelTestWorld(TemplateLevels.Normal(5), loader);
        // Makes the chosen level current first, with the reload flag given explicitly, so the
        // request under test starts from a known state.
        loader.LoadLevelWithIndex(current, false);
        int virtualBefore = loader.VirtualCurrentLevelIndex;
        world.Logs.Clear();

        // No reload flag is passed, so the loader decides by comparing the corrected index with
        // the current one. Comparing the raw 7 with 2 would miss the reload.
        loader.LoadLevelWithIndex(requested);

        Assert.Equal(new[] { warning }, world.Logs.Messages(LogLevel.Warning));
        Assert.Equal(loaded, loader.CurrentLevelIndex);
        // A reload is not a new level played, so the virtual index grows only when the level
        // changes.
        int virtualAfter = reload ? virtualBefore : virtualBefore + 1;
        Assert.Equal(virtualAfter, loader.VirtualCurrentLevelIndex);
        Assert.Equal(string.Create(CultureInfo.InvariantCulture,
            $"completed {current}->{loaded} reload {reload} virtual {virtualBefore}->{virtualAfter} Level_{loaded} [loading True, index {loaded}, virtual {virtualAfter}]"),
            world.Recorder.Lines[^1]);
    }

    [Fact]
    public void A_load_asked_for_by_a_completion_listener_is_refused_while_the_first_one_finishes()
    {
        TemplateLevelLoader loader = TemplateLevels.Loader();
        using var world = new LevelTestWorld(TemplateLevels.Normal(5), loader);
        // This listener runs while the first load is still announcing its completion, when
        // IsLoading is true. Accepting its request would start a load inside a load, and each
        // completion would ask for another.
        EventBus<LevelLoadCompletedEvent>.AddListener((_, _) => loader.LoadNextLevel());

        loader.LoadFirstLevel();

        Assert.Equal(new[] { "TemplateLevelLoader (base): Already loading a level! Ignoring load request." }, world.Logs.Messages(LogLevel.Error));
        Assert.Equal(0, loader.CurrentLevelIndex);
        // One start and one completion line: the refused request sends no events of its own.
        Assert.Equal(2, world.Recorder.Lines.Count);
        Assert.Single(ObjectsNamed("Level 0(Clone)"));
    }

    [Fact]
    public void Load_first_level_twice_warns_and_loads_again()
    {
        TemplateLevelLoader loader = TemplateLevels.Loader();
        using var world = new LevelTestWorld(TemplateLevels.Normal(5), loader);
        loader.LoadFirstLevel();
        // Nothing was won in between, so the stored progress selects level 0 again.
        loader.LoadFirstLevel();
        Assert.Equal(new[] { "TemplateLevelLoader (base): LoadFirstLevel is called, but first level has already loaded. Continuing anyway." }, world.Logs.Messages(LogLevel.Warning));
        // The same level is loaded, yet it is not a reload, so the virtual index moves from 0 to
        // 1. This differs from LoadLevelWithIndex without a flag, where an equal index means a
        // reload.
        Assert.Equal("completed 0->0 reload False virtual 0->1 Level_0 [loading True, index 0, virtual 1]", world.Recorder.Lines[^1]);
    }

    [Fact]
    public void Random_mode_reads_the_designer_table_at_the_virtual_index_and_skips_the_current_level()
    {
        // The table holds 3, 1, 4, 0, 2. A search starts at the virtual index before the load,
        // modulo the table length, and moves on one place after each rejected entry.
        TemplateLevelLoader loader = TemplateLevels.Loader(LevelLoadMethodAfterCompletion.Randomized, VirtualLevelIndexPersistence.Persistent, 3, 1, 4, 0, 2);
        using var world = new LevelTestWorld(TemplateLevels.Normal(5), loader, new PrefsSeed(4, true, 5).Apply);
        // Random mode needs both the Randomized method and a stored completion of the database.
        Assert.True(loader.IsInRandomLevelMode);
        loader.LoadLevelWithIndex(1, false);
        // The stored virtual index 5 was restored at start-up, and this explicit load counts as
        // one more level.
        Assert.Equal(6, loader.VirtualCurrentLevelIndex);

        // table[6 % 5] = 1 is the current level, so table[2] = 4 is taken.
        loader.LoadNextLevel();
        Assert.Equal(4, loader.CurrentLevelIndex);
        Assert.Equal(7, loader.VirtualCurrentLevelIndex);

        // The same save continues with the same choices: table[7 % 5] = 0, then table[8 % 5] = 2.
        loader.LoadNextLevel();
        // Position 7 % 5 = 2 holds 4, the current level, so the search moves to position 3 and
        // takes 0.
        Assert.Equal(0, loader.CurrentLevelIndex);
        loader.LoadNextLevel();
        // Position 8 % 5 = 3 holds 0, the current level, so position 4 supplies 2.
        Assert.Equal(2, loader.CurrentLevelIndex);
    }

    [Fact]
    public void Random_mode_skips_tutorials_and_reads_table_values_modulo_the_level_count()
    {
        // The table may hold values beyond the level count: with three levels, 4 stands for level
        // 1 and 5 for level 2.
        TemplateLevelLoader loader = TemplateLevels.Loader(LevelLoadMethodAfterCompletion.Randomized, VirtualLevelIndexPersistence.Persistent, 0, 5, 4);
        using var world = new LevelTestWorld(TemplateLevels.Database(LevelType.Tutorial, LevelType.Normal, LevelType.Normal), loader, new PrefsSeed(2, true, 2).Apply);
        // Virtual 2: table[2] = 4, which is level 1 of 3.
        loader.LoadFirstLevel();
        Assert.Equal(1, loader.CurrentLevelIndex);
        // Virtual 3: table[0] = 0 is a tutorial, so table[1] = 5, level 2, is taken.
        loader.LoadNextLevel();
        Assert.Equal(2, loader.CurrentLevelIndex);
        // The stored 2 grew by one for each of the two loads; the rejected tutorial entry did not
        // count.
        Assert.Equal(4, loader.VirtualCurrentLevelIndex);
    }

    [Fact]
    public void Random_mode_gives_up_after_500_rejected_candidates()
    {
        // The only table entry is level 1, which is made current below, so every candidate is
        // rejected.
        TemplateLevelLoader loader = TemplateLevels.Loader(LevelLoadMethodAfterCompletion.Randomized, VirtualLevelIndexPersistence.Persistent, 1);
        using var world = new LevelTestWorld(TemplateLevels.Normal(3), loader, new PrefsSeed(2, true, 2).Apply);
        loader.LoadLevelWithIndex(1, false);
        world.Recorder.Lines.Clear();
        var error = Assert.Throws<InvalidOperationException>(loader.LoadNextLevel);
        Assert.Equal("Possible infinite loop!.", error.Message);
        // The choice fails before the start event is sent, so listeners never hear of a load that
        // cannot happen, and the current index stays as it was.
        Assert.Empty(world.Recorder.Lines);
        Assert.Equal(1, loader.CurrentLevelIndex);
    }

    [Fact]
    public void Random_mode_with_one_level_takes_the_linear_path_and_counts_a_new_level()
    {
        // With a single level the only candidate would always be the current one, and a random
        // search could not end, so the loader takes the linear path.
        TemplateLevelLoader loader = TemplateLevels.Loader(LevelLoadMethodAfterCompletion.Randomized, VirtualLevelIndexPersistence.Persistent, 0);
        using var world = new LevelTestWorld(TemplateLevels.Normal(1), loader, new PrefsSeed(0, true, 3).Apply);
        loader.LoadFirstLevel();
        loader.LoadNextLevel();
        // The load goes from level 0 to level 0 but counts as a new level: the stored 3 became 4
        // with the first load and 5 with this one.
        Assert.Equal("completed 0->0 reload False virtual 4->5 Level_0 [loading True, index 0, virtual 5]", world.Recorder.Lines[^1]);
    }

    /// <summary>
    /// Three designs without a valid answer: an empty table, a negative table entry, and a database
    /// of tutorials alone after it was completed. Each message names the setting to change.
    /// </summary>
    public static TheoryData<LevelLoadMethodAfterCompletion, int[], LevelType[], string> ImpossibleChoices => new()
    {
        { LevelLoadMethodAfterCompletion.Randomized, Array.Empty<int>(), new LevelType[3],
            "TemplateLevelLoader (base): RandomIndexArray is empty, so no level can be chosen in random mode. Fill RandomIndexArray with level indices or set LevelLoadMethodAfterCompletion to Linear." },
        { LevelLoadMethodAfterCompletion.Randomized, new[] { -1, 2 }, new LevelType[3],
            "TemplateLevelLoader (base): RandomIndexArray[0] is -1; level indices cannot be negative. Use values from 0 to 2." },
        { LevelLoadMethodAfterCompletion.Linear, new[] { 0 }, new[] { LevelType.Tutorial, LevelType.Tutorial },
            "TemplateLevelLoader (base): Cannot choose the next level: every level of TemplateLevelDatabase is a tutorial, and tutorials are skipped once the last level was completed. Add a level that is not a tutorial." },
    };

    [Theory]
    [MemberData(nameof(ImpossibleChoices))]
    public void A_design_that_can_never_yield_a_level_fails_clearly_instead_of_hanging(LevelLoadMethodAfterCompletion method, int[] table, LevelType[] types, string message)
    {
        TemplateLevelLoader loader = TemplateLevels.Loader(method, VirtualLevelIndexPersistence.Persistent, table);
        // A completed database with a stored virtual index of 0: the table is read at position 0.
        using var world = new LevelTestWorld(TemplateLevels.Database(types), loader, new PrefsSeed(types.Length - 1, true, 0).Apply);
        // The stored progress marks the last level as won and the database as completed, so both
        // random mode and tutorial skipping apply.
        var error = Assert.Throws<TalvaneCommonException>(loader.LoadFirstLevel);
        Assert.Equal(message, error.Message);
        // A refused choice must not leave the loader marked as busy, or later requests would be
        // turned away.
        Assert.False(loader.IsLoading);
        Assert.Empty(world.Recorder.Lines);
    }

    [Fact]
    public void An_empty_database_refuses_the_load_naming_the_database()
    {
        TemplateLevelLoader loader = TemplateLevels.Loader();
        using var world = new LevelTestWorld(new TemplateLevelDatabase(), loader);
        // The check comes before the index is wrapped, since a modulo by a level count of 0 would
        // fail with an unhelpful arithmetic error.
        var error = Assert.Throws<TalvaneCommonException>(() => loader.LoadLevelWithIndex(0));
        Assert.Equal("TemplateLevelLoader (base): Cannot load level 0: TemplateLevelDatabase has no levels. Add at least one level to its Levels.", error.Message);
        Assert.False(loader.IsLoading);
    }

    /// <summary>
    /// Covers a path that leads nowhere and a level with neither a reference nor a path; the two
    /// need different messages because they are repaired in different places.
    /// </summary>
    [Theory]
    [InlineData("Levels/Missing", "TemplateLevelLoader: Cannot load level 1 (Level_1): its template \"Levels/Missing\" was not found: no Levels/Missing.json under the resource roots and nothing registered under that path. Add the file or register the template with Resources.Register.")]
    [InlineData(null, "TemplateLevelLoader: Cannot load level 1 (Level_1): it has no template. Set its \"template\" reference or its \"templatePath\" in TemplateLevelDatabase.")]
    public void A_level_whose_template_is_missing_is_refused_and_the_previous_level_stays(string? path, string message)
    {
        // Level 0 is usable and level 1 is broken, so there is a previous level that could be
        // lost.
        var database = new TemplateLevelDatabase
        {
            Levels = new[] { new TemplateLevel(TemplateLevels.Template("Level 0")), path is null ? new TemplateLevel() : new TemplateLevel(path) },
        };
        TemplateLevelLoader loader = TemplateLevels.Loader();
        using var world = new LevelTestWorld(database, loader);
        loader.LoadFirstLevel();
        GameObject previous = loader.CurrentLevelRuntime!;
        world.Recorder.Lines.Clear();

        var error = Assert.Throws<TalvaneCommonException>(loader.LoadNextLevel);
        // A step is run before the checks, so that a delayed destruction of the previous level
        // would be noticed.
        world.World.Step();

        Assert.Equal(message, error.Message);
        Assert.False(loader.IsLoading);
        Assert.Equal(0, loader.CurrentLevelIndex);
        Assert.Equal(0, loader.VirtualCurrentLevelIndex);
        Assert.Same(previous, loader.CurrentLevelRuntime);
        Assert.True(previous.IsPresent());
        // The template is looked up before the start event and before the unload, which is why no
        // event was sent and the old level is intact.
        Assert.Empty(world.Recorder.Lines);
        // The refusal must leave the loader usable: a reload of the surviving level runs as usual.
        loader.ReloadCurrentLevel();
        Assert.Equal("completed 0->0 reload True virtual 0->0 Level_0 [loading True, index 0, virtual 0]", world.Recorder.Lines[^1]);
    }

    [Fact]
    public void Templates_named_by_path_load_from_registrations_made_after_start_up()
    {
        var database = new TemplateLevelDatabase { Levels = new[] { new TemplateLevel("Levels/Built") } };
        TemplateLevelLoader loader = TemplateLevels.Loader();
        using var world = new LevelTestWorld(database, loader);
        // Registered only after the world and its modules are up, so the load succeeds only if the
        // path is resolved at load time rather than at start-up.
        Resources.Register("Levels/Built", TemplateLevels.Template("Built level"));
        loader.LoadFirstLevel();
        Assert.Equal("Built level(Clone)", loader.CurrentLevelRuntime!.Name);
    }

    [Fact]
    public void A_failing_load_step_frees_the_loader_for_the_next_request()
    {
        TemplateLevelLoader loader = TemplateLevels.Loader();
        using var world = new LevelTestWorld(TemplateLevels.Normal(3), loader);
        // Kept in a variable because the same delegate is needed later to remove the listener.
        EventListener<LevelLoadStartedEvent> failing = (_, _) => throw new InvalidOperationException("listener broke");
        EventBus<LevelLoadStartedEvent>.AddListener(failing);

        // The listener's own exception reaches the caller unchanged; the loader adds a log entry
        // and clears its busy state.
        var error = Assert.Throws<InvalidOperationException>(loader.LoadFirstLevel);

        Assert.Equal("listener broke", error.Message);
        Assert.False(loader.IsLoading);
        Assert.Contains("TemplateLevelLoader (base): A load step failed; the load was abandoned and the loader accepts new load requests.", world.Logs.Messages(LogLevel.Error));
        // Without the removal the next load would fail in the same way and the recovery could not
        // be shown.
        EventBus<LevelLoadStartedEvent>.RemoveListener(failing);
        loader.LoadLevelWithIndex(0);
        Assert.Equal(0, loader.CurrentLevelIndex);
    }

    [Fact]
    public void A_previous_level_destroyed_by_other_code_is_reported_and_the_load_goes_on()
    {
        TemplateLevelLoader loader = TemplateLevels.Loader();
        using var world = new LevelTestWorld(TemplateLevels.Normal(3), loader);
        loader.LoadFirstLevel();
        // Removes the level behind the loader's back, leaving it with a valid index but a dead
        // object to unload.
        EngineObject.DestroyImmediate(loader.CurrentLevelRuntime);
        world.Logs.Clear();

        loader.LoadNextLevel();

        // The missing object is logged as an error instead of thrown, because there is nothing
        // left to unload and the next level can still be created.
        Assert.Equal(new[] { "TemplateLevelLoader (base): Skipping unload because previousLevelIndex is 0, but previousLevelRuntime is invalid!" }, world.Logs.Messages(LogLevel.Error));
        Assert.Equal(1, loader.CurrentLevelIndex);
        Assert.True(loader.CurrentLevelRuntime.IsPresent());
    }

    [Fact]
    public void First_level_component_loads_the_first_level_on_its_first_frame()
    {
        TemplateLevelLoader loader = TemplateLevels.Loader();
        using var world = new LevelTestWorld(TemplateLevels.Normal(3), loader);
        new GameObject("Game").AddComponent<LoadFirstLevelOnInit>();
        // Adding the component must not load anything yet; the load waits for the first frame, so
        // other set-up can finish before it.
        Assert.False(loader.HasFirstLevelOfTheSessionLoaded);
        world.World.Step();
        Assert.True(loader.HasFirstLevelOfTheSessionLoaded);
        Assert.Equal(0, loader.CurrentLevelIndex);
        Assert.True(loader.CurrentLevelRuntime.IsPresent());
    }
}
