/*
 * Pins down what ProgressionManager does when a level is declared won or lost: what it writes to
 * the preference store, what it announces, and when it refuses. A test builds a LevelTestWorld,
 * loads levels through a real TemplateLevelLoader, then calls HandleLevelComplete and compares the
 * stored entries, the recorder's lines and the log. A declaration closes the current level until
 * the next load completes, so the order of loads and declarations matters throughout. The last
 * test follows the same state into the loader's SmartLoad.
 */
using Dunmarrow.Engine;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.LevelManagement;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Levels;

public class ProgressionManagerTests
{
    /// <summary>
    /// Returns null for an entry that has no value, so the tests can tell "never written" from a
    /// stored 0 or false. The order is level index, completed flag, virtual index, and the expected
    /// tuples below follow it.
    /// </summary>
    private static (int? Level, bool? Completed, int? Virtual) Stored()
    {
        var entries = PrefsGateway.LevelManagement.LastSuccessfulLevelIndex;
        return (entries.HasValue ? entries.Value : null,
            PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.HasValue ? PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value : null,
            PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.HasValue ? PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Value : null);
    }

    /// <summary>
    /// By default the database has three levels, indices 0 to 2, so 2 is the last one. The caller
    /// owns the returned world and must dispose it; the loader is handed out because the tests
    /// drive it directly.
    /// </summary>
    private static LevelTestWorld World(out TemplateLevelLoader loader, int levels = 3)
    {
        loader = TemplateLevels.Loader();
        return new LevelTestWorld(TemplateLevels.Normal(levels), loader);
    }

    /// <summary>Starts the run and moves to <paramref name="index"/> (virtual index 1 unless it is level 0).</summary>
    private static void Play(TemplateLevelLoader loader, int index)
    {
        // The first level is loaded even when another is wanted, so the jump is the second load.
        // Play(loader, 2) therefore ends on level 2 with virtual index 1, not 2.
        loader.LoadFirstLevel();
        if (index != 0)
        {
            loader.LoadLevelWithIndex(index);
        }
    }

    [Fact]
    public void A_win_stores_the_level_and_its_virtual_index_before_announcing_it()
    {
        using LevelTestWorld world = World(out TemplateLevelLoader loader);
        Play(loader, 1);
        (int?, bool?, int?) storedWhenAnnounced = default;
        // The listener copies the store at the moment of the announcement. If the manager
        // announced first and wrote afterwards, the copy would hold nulls.
        Common.EventBus.EventBus<Common.LevelManagement.Events.LevelCompletedEvent>.AddListener((_, _) => storedWhenAnnounced = Stored());

        world.Manager.HandleLevelComplete(true, 250);

        // The completed flag is null because level 1 is not the last of three; the manager leaves
        // the entry unwritten instead of storing false.
        Assert.Equal(((int?)1, (bool?)null, (int?)1), storedWhenAnnounced);
        Assert.Equal("level completed 1 virtual 1 success True score 250", world.Recorder.Lines[^1]);
        Assert.True(world.Manager.DidHandleCompleteForCurrentLevel);
        Assert.True(world.Manager.WasLatestCompleteASuccess);
        Assert.True(ProgressionManager.HasAnyProgressionData);
    }

    [Fact]
    public void Winning_the_last_level_marks_the_database_completed()
    {
        using LevelTestWorld world = World(out TemplateLevelLoader loader);
        Play(loader, 1);
        world.Manager.HandleLevelComplete(true);
        Assert.Null(Stored().Completed);
        // Moves from level 1 to level 2 and raises the virtual index from 1 to 2. Level 2 is the
        // last index, so the next win also sets the completed flag.
        loader.LoadNextLevel();
        world.Manager.HandleLevelComplete(true);
        Assert.Equal(((int?)2, (bool?)true, (int?)2), Stored());
    }

    [Fact]
    public void A_loss_writes_nothing_and_is_still_announced()
    {
        using LevelTestWorld world = World(out TemplateLevelLoader loader);
        Play(loader, 0);
        // This win leaves 0 for both indices in the store. The loss on level 1 must not replace
        // them with 1, which the expected tuple checks.
        world.Manager.HandleLevelComplete(true);
        loader.LoadNextLevel();

        world.Manager.HandleLevelComplete(false, 40);

        Assert.Equal(((int?)0, (bool?)null, (int?)0), Stored());
        Assert.False(world.Manager.WasLatestCompleteASuccess);
        Assert.Equal("level completed 1 virtual 1 success False score 40", world.Recorder.Lines[^1]);
    }

    [Fact]
    public void A_second_declaration_of_the_same_level_is_ignored_until_the_next_load_completes()
    {
        using LevelTestWorld world = World(out TemplateLevelLoader loader);
        Play(loader, 1);
        // The first declaration is a loss, so nothing is stored. An entry found after the ignored
        // win could then only have come from that win.
        world.Manager.HandleLevelComplete(false);
        world.Recorder.Completions.Clear();

        world.Manager.HandleLevelComplete(true);

        Assert.Equal(new[] { "ProgressionManager: Complete of level 1 already handled! Ignoring." }, world.Logs.Messages(LogLevel.Warning));
        Assert.Empty(world.Recorder.Completions);
        Assert.False(PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.HasValue);

        // Reloading the same level is enough to reopen it, because what counts is a completed
        // load, not a change of index. The win that was ignored before is now accepted and stored.
        loader.ReloadCurrentLevel();
        Assert.False(world.Manager.DidHandleCompleteForCurrentLevel);
        world.Manager.HandleLevelComplete(true);
        Assert.Single(world.Recorder.Completions);
        Assert.Equal(1, PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value);
    }

    [Fact]
    public void A_declaration_before_any_load_is_refused_with_the_checks_on_and_recorded_with_them_off()
    {
        using LevelTestWorld world = World(out _);
        // Nothing has been loaded, and the checks are on by default outside the editor, so the
        // call ends with an error and no announcement.
        world.Manager.HandleLevelComplete(true);
        Assert.Equal(new[] { "ProgressionManager: Cannot handle level complete, no levels are loaded yet!" }, world.Logs.Messages(LogLevel.Error));
        Assert.Empty(world.Recorder.Completions);

        // With the checks off, the same call goes through using the loader's index of -1, which is
        // both announced and stored as it is.
        world.Manager.HandleLevelComplete(true, canPerformSafetyChecks: false);
        Assert.Equal("level completed -1 virtual -1 success True score 0", world.Recorder.Lines[^1]);
        Assert.Equal(-1, PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value);
    }

    [Fact]
    public void Inside_the_editor_the_checks_are_off_unless_asked_for()
    {
        using LevelTestWorld world = World(out _);
        // When canPerformSafetyChecks is omitted, its value depends on this flag. The first loss
        // is recorded although no level is loaded; the second asks for the checks and is refused,
        // giving one completion and one error.
        Application.IsEditor = true;
        world.Manager.HandleLevelComplete(false);
        world.Manager.HandleLevelComplete(false, canPerformSafetyChecks: true);
        Assert.Single(world.Recorder.Completions);
        Assert.Single(world.Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_override_index_is_recorded_and_announced_but_leaves_the_current_level_open()
    {
        using LevelTestWorld world = World(out TemplateLevelLoader loader, 5);
        Play(loader, 1);

        // The override, not the current level 1, decides the completed flag: 4 is the last index
        // of five levels, so it becomes true. The current level can still be declared afterwards,
        // as the declaration was for another one.
        world.Manager.HandleLevelComplete(true, 5, levelIndexOverride: 4, virtualLevelIndexOverride: 12);

        Assert.Equal(((int?)4, (bool?)true, (int?)12), Stored());
        Assert.Equal("level completed 4 virtual 12 success True score 5", world.Recorder.Lines[^1]);
        Assert.False(world.Manager.DidHandleCompleteForCurrentLevel);
    }

    /// <summary>
    /// Each row turns off one write and expects the others to happen, with null marking a skipped
    /// store entry. In the second row the level index is not stored, yet the completed flag is, so
    /// the flag does not depend on that write. In the last row the outcome stays false despite the
    /// win.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, true, true, 2, 1, true, true)]
    [InlineData(true, false, true, true, true, null, 1, true, true)]
    [InlineData(true, true, false, true, true, 2, null, true, true)]
    [InlineData(true, true, true, false, true, 2, 1, null, true)]
    [InlineData(true, true, true, true, false, 2, 1, true, false)]
    public void Each_write_can_be_switched_off(bool setDidHandle, bool setLevel, bool setVirtual, bool setCompleted, bool setOutcome,
        int? storedLevel, int? storedVirtual, bool? storedCompleted, bool outcome)
    {
        using LevelTestWorld world = World(out TemplateLevelLoader loader);
        // The last level is needed here, since on any other the completed flag would stay null
        // whatever the switches say.
        Play(loader, 2);
        world.Manager.HandleLevelComplete(true, canSetDidHandleCompleteForCurrentLevel: setDidHandle, canSetLastSuccessfulLevelIndex: setLevel,
            canSetLastSuccessfulVirtualLevelIndex: setVirtual, canSetDidCompleteAtLeastOnce: setCompleted, canSetWasLatestCompleteASuccess: setOutcome);
        Assert.Equal((storedLevel, storedCompleted, storedVirtual), Stored());
        Assert.Equal(setDidHandle, world.Manager.DidHandleCompleteForCurrentLevel);
        Assert.Equal(outcome, world.Manager.WasLatestCompleteASuccess);
    }

    [Fact]
    public void Smart_load_chooses_first_next_or_reload_from_the_declarations()
    {
        using LevelTestWorld world = World(out TemplateLevelLoader loader);
        loader.SmartLoad();
        Assert.Equal(0, loader.CurrentLevelIndex);

        // Level 0 is loaded but neither won nor lost, so SmartLoad has nothing to choose by and
        // throws. The virtual index is still 0 afterwards, which shows that no load took place.
        var undeclared = Assert.Throws<TalvaneCommonException>(loader.SmartLoad);
        Assert.StartsWith("TemplateLevelLoader (base).SmartLoad: The first level of the session is already loaded, and the current level is not completed yet. Cannot decide what to do.\n"
            + "When a level is presently loaded, you need to call HandleLevelComplete", undeclared.Message, StringComparison.Ordinal);
        Assert.Equal(0, loader.VirtualCurrentLevelIndex);

        world.Manager.HandleLevelComplete(true);
        loader.SmartLoad();
        Assert.Equal((1, 1), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));

        world.Manager.HandleLevelComplete(false);
        // A loss leads to a reload, which keeps both the level index and the virtual index at 1,
        // whereas the win before it raised both.
        loader.SmartLoad();
        Assert.Equal((1, 1), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));
        Assert.Equal("completed 1->1 reload True virtual 1->1 Level_1 [loading True, index 1, virtual 1]", world.Recorder.Lines[^1]);

        // The filter drops other Info entries, such as the locator's registrations. Four SmartLoad
        // calls leave three messages, because the one that threw logged no choice.
        Assert.Equal(new[]
        {
            "TemplateLevelLoader (base).SmartLoad: Calling LoadFirstLevel.\nBecause the first level of the session is not loaded yet.",
            "TemplateLevelLoader (base).SmartLoad: Calling LoadNextLevel.\nBecause the first level of the session is already loaded before, and the current level was completed with a success.",
            "TemplateLevelLoader (base).SmartLoad: Calling ReloadCurrentLevel.\nBecause the first level of the session is already loaded before, and the current level was completed with a fail.",
        }, world.Logs.Messages(LogLevel.Info).Where(m => m.Contains(".SmartLoad", StringComparison.Ordinal)));
    }
}
