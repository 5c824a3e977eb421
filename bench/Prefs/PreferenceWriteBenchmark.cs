/*
 * Times single preference writes to a SQLite store in a temporary directory against an in-memory
 * store. Setup opens both, the benchmarks advance one shared counter, and cleanup removes the
 * directory.
 */
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;

namespace Dunmarrow.Bench.Prefs;

/// <summary>Preference writes with a commit (and sync) per write: the SQLite file against the in-memory store.</summary>
[MemoryDiagnoser]
public class PreferenceWriteBenchmark
{
    private string _directory = "";
    private SqlitePreferenceStore? _sqlite;
    private MemoryPreferenceStore? _memory;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _directory = Path.Combine(Path.GetTempPath(), "dunmarrow-prefs-bench-" + Guid.NewGuid().ToString("N"));
        _sqlite = SqlitePreferenceStore.OpenInDirectory(_directory);
        _memory = new MemoryPreferenceStore();
        for (int i = 0; i < 16; i++)
        {
            _sqlite.SetInt("key-" + i, 0);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store is disposed before the delete, because Windows can refuse to remove a file
        // that is still open.
        _sqlite?.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void SqliteSetInt() => _sqlite!.SetInt("player_gold", _counter++);

    /// <summary>
    /// The counter's low bit picks the value, so consecutive writes differ: 0 gives Ember, 1 gives
    /// Blizzard.
    /// </summary>
    [Benchmark]
    public void SqliteSetString() => _sqlite!.SetString("player_selected_skin", (_counter++ & 1) == 0 ? "Ember" : "Blizzard");

    [Benchmark]
    public void MemorySetInt() => _memory!.SetInt("player_gold", _counter++);
}
