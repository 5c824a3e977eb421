namespace Dunmarrow.Engine;

/// <summary>Holds the preference store of the current engine run and closes it when the run ends.</summary>
internal sealed class PreferencesSystem : EngineSystem
{
    private IPreferenceStore? _store;

    /// <summary>The store of this run. There is no implicit default: a run that never installed a store must not
    /// quietly write into the player's real save file (a test that forgot its world, a tool).</summary>
    public IPreferenceStore Store => _store ?? throw new InvalidOperationException(
        "No preference store is installed for this run: call Preferences.UseStore(SqlitePreferenceStore.OpenDefault()) " +
        "or Preferences.UseStore(SqlitePreferenceStore.OpenInDirectory(saveDirectory)) at start-up. Test worlds install a MemoryPreferenceStore.");

    public bool HasStore => _store is not null;

    public void Use(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (ReferenceEquals(store, _store))
        {
            return;
        }
        IPreferenceStore? previous = _store;
        _store = store;
        previous?.Dispose();
    }

    protected internal override void OnShutdown()
    {
        IPreferenceStore? store = _store;
        _store = null;
        store?.Dispose();
    }
}
