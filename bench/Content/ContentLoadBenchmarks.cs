/*
 * Generates a balance table and an object template as JSON in a temporary folder, then times
 * loading them through Resources. Setup writes the files and sets the root, and Cleanup deletes
 * the folder. The cold benchmarks set the root again on each call, so that call is part of their
 * time; CachedLoad doesn't, so only its first call after Setup has to read the file.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;

namespace Dunmarrow.Bench.Content;

/// <summary>Load-time cost of content: a balance table with a few hundred entries, a 60-object template with local
/// references, and a cache hit. Each cold run replaces the roots, which drops the cache.</summary>
[MemoryDiagnoser]
public class ContentLoadBenchmarks
{
    private TestWorld? _world;
    private string _root = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        // The GUID gives each setup its own folder, so the recursive delete in Cleanup can't
        // remove another run's files.
        _root = Path.Combine(Path.GetTempPath(), "dunmarrow-bench-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Templates"));
        // File names and subfolder must match the paths given to Resources.Load, which leave out
        // the root and the extension.
        File.WriteAllText(Path.Combine(_root, "Balance.json"), BalanceJson(300));
        File.WriteAllText(Path.Combine(_root, "Templates", "House.json"), TemplateJson(60));
        Resources.SetRoots(_root);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world?.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark]
    public object? BalanceTableCold()
    {
        Resources.SetRoots(_root);
        return Resources.Load<BenchBalance>("Balance");
    }

    [Benchmark]
    public object? TemplateCold()
    {
        Resources.SetRoots(_root);
        return Resources.Load<GameObject>("Templates/House");
    }

    [Benchmark]
    public object? CachedLoad() => Resources.Load<BenchBalance>("Balance");

    /// <summary>
    /// The property names must match the fields of BenchBalance and BenchUpgrade. With 2 entries
    /// the limits are 0 and 10, the costs 0 and 25, and the prizes level0: 0 and level1: 3.
    /// </summary>
    private static string BalanceJson(int entries)
    {
        var json = new StringBuilder("{\"$type\": \"BenchBalance\", \"limits\": [");
        for (int i = 0; i < entries; i++)
        {
            json.Append(i > 0 ? ", " : "").Append(i * 10);
        }
        json.Append("], \"upgrades\": [");
        for (int i = 0; i < entries; i++)
        {
            json.Append(i > 0 ? ", " : "").Append("{\"UpgradedValue\": ").Append(1 + i * 0.1).Append(", \"Cost\": ").Append(i * 25).Append('}');
        }
        json.Append("], \"prizes\": {");
        for (int i = 0; i < entries; i++)
        {
            json.Append(i > 0 ? ", " : "").Append("\"level").Append(i).Append("\": ").Append(i * 3);
        }
        return json.Append("}}").ToString();
    }

    /// <summary>
    /// The root refers to Piece0, so at least one child is needed for that reference to have a
    /// target.
    /// </summary>
    private static string TemplateJson(int children)
    {
        var json = new StringBuilder("{\"$type\": \"GameObject\", \"name\": \"House\", \"components\": [{\"$type\": \"BenchPiece\", \"target\": {\"$ref\": \"#Piece0\"}}], \"children\": [");
        for (int i = 0; i < children; i++)
        {
            // References run in mirror order: of 60 pieces, Piece0 points to Piece59 and Piece59
            // back to Piece0, so half of them name a piece that comes later in the file. Rotations
            // go from 0 to 354 in steps of 6.
            json.Append(i > 0 ? ", " : "").Append("{\"name\": \"Piece").Append(i).Append("\", \"position\": [").Append(i).Append(", 0, 1], \"rotation\": [0, ")
                .Append(i * 6).Append(", 0], \"components\": [{\"$type\": \"BenchPiece\", \"health\": ").Append(i)
                .Append(", \"target\": {\"$ref\": \"#Piece").Append(children - 1 - i).Append("\"}}]}");
        }
        return json.Append("]}").ToString();
    }
}
