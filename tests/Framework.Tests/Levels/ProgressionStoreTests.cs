/*
 * Runs preference entries and level progression against a real SQLite file instead of memory. Each
 * test plays two runs: a first world opens the store, writes and is disposed, then a second world
 * opens a store on the same directory and reads back. xUnit creates a new instance of the class
 * per test, so the two runs of one test share the directory while different tests do not. Dispose
 * removes the directory once the test has ended.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.LevelManagement.Loaders;
using Dunmarrow.Talvane.Common.PrefsUtils;
using Xunit;

namespace Dunmarrow.Talvane.Tests.Levels;

/// <summary>Preference entries and level progression over a real SQLite file, reopened by a second run.</summary>
public sealed class ProgressionStoreTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "talvane-progression-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, and nothing in this class creates the
        // directory before the store is opened.
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, true);
        }
    }

    /// <summary>
    /// Each run calls this again once its world exists; the unchanged directory is what lets the
    /// second run see the first run's data.
    /// </summary>
    private void UseFileStore() => Preferences.UseStore(SqlitePreferenceStore.OpenInDirectory(_directory));

    [Fact]
    public void Entries_written_in_one_run_read_back_after_the_store_is_reopened()
    {
        var gold = new PrefsEntryInt("test_gold", -1);
        var volume = new PrefsEntryFloat("test_volume", 1f);
        var skin = new PrefsEntryString("test_skin");
        var tutorialSeen = new PrefsEntryBool("test_tutorial_seen");
        var unused = new PrefsEntryInt("test_never_written", 9);
        using (new TestWorld())
        {
            UseFileStore();
            gold.Value = 1250;
            volume.Value = 0.25f;
            // Quotes, a semicolon and a comment marker must come back as plain text, character for
            // character.
            skin.Value = "Storm \"Red\"; DROP TABLE prefs; --";
            tutorialSeen.Value = true;
            PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Value = 4;
            PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Value = true;
            PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Value = 14;
        }

        using var second = new TestWorld();
        UseFileStore();
        Assert.Equal(1250, gold.Value);
        Assert.Equal(0.25f, volume.Value);
        Assert.Equal("Storm \"Red\"; DROP TABLE prefs; --", skin.Value);
        Assert.True(tutorialSeen.Value);
        // A bool is stored as the integer 1; the fallback 0 makes a missing key fail here.
        Assert.Equal(1, Preferences.GetInt(tutorialSeen.Key, 0));
        Assert.False(unused.HasValue);
        Assert.Equal(9, unused.Value);
        // The keys are written out in full, so renaming one, which would orphan saved progress,
        // fails here. The fallback -1 differs from each expected value.
        Assert.Equal(4, Preferences.GetInt("Dunmarrow.Talvane.Common__LastSuccessfulLevelIndex", -1));
        Assert.Equal(1, Preferences.GetInt("Dunmarrow.Talvane.Common__DidCompleteAtLeastOnce", -1));
        Assert.Equal(14, Preferences.GetInt("Dunmarrow.Talvane.Common__LastSuccessfulVirtualLevelIndex", -1));

        // After deletion the entry falls back to the default from its constructor, -1.
        gold.Delete();
        Assert.False(gold.HasValue);
        Assert.Equal(-1, gold.Value);
    }

    [Fact]
    public void A_restarted_run_restores_the_virtual_index_and_continues_after_the_last_win()
    {
        using (var first = new LevelTestWorld(TemplateLevels.Normal(5), TemplateLevels.Loader(), UseFileStore))
        {
            var loader = (TemplateLevelLoader)Common.LevelManagement.LevelServiceLocator.Instance.ActiveLoader!;
            loader.LoadFirstLevel();
            first.Manager.HandleLevelComplete(true);
            loader.LoadNextLevel();
            first.Manager.HandleLevelComplete(true);
            loader.LoadNextLevel();
            // A loss on level 2 is not stored: the next run starts at level 2 again.
            first.Manager.HandleLevelComplete(false);
            Assert.Equal((2, 2), (loader.CurrentLevelIndex, loader.VirtualCurrentLevelIndex));
        }

        TemplateLevelLoader restarted = TemplateLevels.Loader();
        using var second = new LevelTestWorld(TemplateLevels.Normal(5), restarted, UseFileStore);
        // The new loader already holds the stored index 1 before it loads anything.
        Assert.Equal(1, restarted.VirtualCurrentLevelIndex);
        Assert.Contains("TemplateLevelLoader (base): Recovering virtual level index because VirtualLevelIndexPersistence is Persistent and found LastSuccessfulVirtualLevelIndex of 1.",
            second.Logs.Messages(LogLevel.Info));

        restarted.LoadFirstLevel();

        // The real index starts at -1 in a new loader, while the virtual one goes from the
        // restored 1 to 2. LoadFirstLevel therefore opens level 2, not level 0.
        Assert.Equal("completed -1->2 reload False virtual 1->2 Level_2 [loading True, index 2, virtual 2]", second.Recorder.Lines[^1]);
        // Only two of the five levels were won, so the completion flag was never written.
        Assert.False(PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.HasValue);
    }
}
