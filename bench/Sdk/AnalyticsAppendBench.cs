using BenchmarkDotNet.Attributes;
using Dunmarrow.SDK;

namespace Dunmarrow.Bench.Sdk;

/// <summary>Appending one progression event to the analytics store: on disk (every row committed and synced, as
/// the game writes it at level start and end) and in memory.</summary>
[MemoryDiagnoser]
public class AnalyticsAppendBench
{
    private static readonly DateTime Noon = new(2026, 5, 4, 12, 0, 0, DateTimeKind.Utc);

    private string _directory = string.Empty;
    private AnalyticsStore? _store;

    [Params(false, true)]
    public bool OnDisk { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _directory = Path.Combine(Path.GetTempPath(), "tornado-analytics-bench-" + Guid.NewGuid().ToString("N"));
        _store = OnDisk ? AnalyticsStore.OpenInDirectory(_directory) : AnalyticsStore.OpenInMemory();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store?.Dispose();
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    [Benchmark]
    public void Append() => _store!.Append(Noon, ProgressionStatus.Start, "level_001", abandoned: false);
}
