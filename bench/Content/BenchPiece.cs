using Dunmarrow.Engine;

namespace Dunmarrow.Bench.Content;

/// <summary>A component with a setting and a reference inside its template, for the content benchmarks.</summary>
public sealed class BenchPiece : Behaviour
{
    public float health;
    public GameObject? target;
}
