namespace Dunmarrow.Engine;

/// <summary>Holds the preference store of the current engine run and closes it when the run ends.</summary>
internal sealed class PreferencesSystem : EngineSystem
{
    private IPreferenceStore? _store;

    /// <summary>The store of this run; the default SQLite file is opened on first use when none was installed.</summary>
    public IPreferenceStore Store => _store ??= SqlitePreferenceStore.OpenDefault();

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
