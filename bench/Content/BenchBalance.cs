using Dunmarrow.Engine;

namespace Dunmarrow.Bench.Content;

/// <summary>A balance table shaped like the game's design settings, for the content benchmarks.</summary>
public sealed class BenchBalance : Asset
{
    public int[] limits = Array.Empty<int>();
    public BenchUpgrade[] upgrades = Array.Empty<BenchUpgrade>();
    public Dictionary<string, int> prizes = new();
}
