/*
 * Exercises the static Preferences facade: which store its calls reach and when that store is
 * closed. The installed store belongs to the current run, so a TestWorld has to be alive before
 * the facade is used, and disposing the world also disposes the store.
 */
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Prefs;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void EveryTestWorldStartsWithAnEmptyMemoryStore()
    {
        using (new TestWorld())
        {
            Assert.IsType<MemoryPreferenceStore>(Preferences.Store);
            Preferences.SetInt("gold", 5);
            Assert.Equal(5, Preferences.GetInt("gold"));
        }
        using (new TestWorld())
        {
            // The key written in the first world must be gone, and the overloads without a default
            // fall back to 0, 0f and the empty string.
            Assert.False(Preferences.HasKey("gold"));
            Assert.Equal(0, Preferences.GetInt("gold"));
            Assert.Equal(0f, Preferences.GetFloat("gold"));
            Assert.Equal("", Preferences.GetString("gold"));
        }
    }

    [Fact]
    public void TheFacadeReachesTheInstalledStoreAndTheRunClosesIt()
    {
        using (new TestWorld())
        {
            var store = new SqlitePreferenceStore(_directory.StoreFile);
            Preferences.UseStore(store);
            Preferences.SetInt("gold", 7);
            Preferences.SetFloat("volume", 0.5f);
            Preferences.SetString("skin", "Ember");
            Preferences.DeleteKey("volume");
            Preferences.Save();
            Assert.Equal(7, store.GetInt("gold", 0));
            Assert.False(store.HasKey("volume"));
        }

        // The run disposed the store, so the file can be moved and opened again.
        string moved = Path.Combine(_directory.Path, "moved.db");
        // Only the main file moves, so closing the store must already have brought every value
        // into it from any side log.
        File.Move(_directory.StoreFile, moved);
        using var reopened = new SqlitePreferenceStore(moved);
        Assert.Equal(7, reopened.GetInt("gold", 0));
        Assert.Equal("Ember", reopened.GetString("skin", null));
    }

    [Fact]
    public void ARunWithoutAStoreSaysHowToInstallOne()
    {
        // Starting and ending a world leaves the facade with no store installed.
        new TestWorld().Dispose();
        try
        {
            var error = Assert.Throws<InvalidOperationException>(() => Preferences.GetInt("gold"));
            Assert.Contains("Preferences.UseStore", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even if an assertion fails, so static engine state is not carried into later
            // tests.
            EngineState.Shutdown();
        }
    }

    [Fact]
    public void ReplacingTheStoreClosesThePreviousOne()
    {
        using var world = new TestWorld();
        IPreferenceStore first = Preferences.Store;
        var second = new MemoryPreferenceStore();
        Preferences.UseStore(second);
        // Installing the current store again must not dispose it, otherwise DeleteAll below would
        // throw.
        Preferences.UseStore(second);

        Assert.Throws<ObjectDisposedException>(() => first.HasKey("a"));
        Preferences.DeleteAll();
        Assert.Same(second, Preferences.Store);
    }
}
