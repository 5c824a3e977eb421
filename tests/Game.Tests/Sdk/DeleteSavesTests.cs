/*
 * Plays a won level, deletes the saves through the debug menu, plays a lost level and then reads
 * both databases back from disk. The preference store must be empty, while the analytics store in
 * the same directory keeps its rows from before and after the deletion.
 */
using Dunmarrow.Engine;
using Dunmarrow.SDK;
using Dunmarrow.Talvane.Common;
using Dunmarrow.Talvane.Common.LevelManagement.Events;
using Xunit;

namespace Dunmarrow.Game.Tests.Sdk;

public sealed class DeleteSavesTests
{
    [Fact]
    public void Deleting_the_saves_clears_the_preference_store_and_keeps_the_analytics_record()
    {
        using var saves = new TempDirectory();
        using (var world = new SdkWorld())
        {
            Preferences.UseStore(SqlitePreferenceStore.OpenInDirectory(saves.Path));
            world.StartKit();
            world.Emit(new LevelStartEvent(0, 0));
            world.Emit(new LevelCompletedEvent(0, 0, isSuccess: true));
            Preferences.SetInt("player_gold", 250);
            Preferences.SetString("player_selected_skin", "storm");

            GameObject template = GameObject.CreateTemplate("Menu");
            template.AddComponent<RectTransform>();
            template.AddComponent<Canvas>();
            template.AddComponent<DebugMenu>();
            DebugMenu menu = EngineObject.Instantiate(template).GetComponent<DebugMenu>()!;
            // Deletion takes two calls, the request and then its confirmation.
            menu.DeleteSaves();
            menu.ConfirmDeleteSaves();

            Assert.False(Preferences.HasKey("player_gold"));
            Assert.False(Preferences.HasKey("player_selected_skin"));
            // Playing on after the deletion shows that the analytics store is still open for
            // writing, not just that its old rows were spared.
            world.Emit(new LevelStartEvent(1, 1));
            world.Emit(new LevelCompletedEvent(1, 1, isSuccess: false));
        }

        using (var reopened = new SqlitePreferenceStore(saves.File(PreferencePaths.FileName)))
        {
            // Read through a new store once the world is disposed, so the count shows that the
            // deletion reached the file and not only the values in memory.
            Assert.Equal(0, reopened.Count);
        }
        using AnalyticsStore store = AnalyticsStore.OpenExistingReadOnly(saves.File(AnalyticsStore.FileName))!;
        Assert.Equal(new[] { "start level_001", "complete level_001", "start level_002", "fail level_002" },
            store.ReadAll().Select(row => row.Status.ToString().ToLowerInvariant() + " " + row.Name));
    }
}
