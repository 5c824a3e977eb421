/*
 * Holds one entry of BenchBalance's upgrades: a value and its cost.
 */
namespace Dunmarrow.Bench.Content;

[Serializable]
public sealed record BenchUpgrade
{
    public float UpgradedValue;
    public int Cost;
}
