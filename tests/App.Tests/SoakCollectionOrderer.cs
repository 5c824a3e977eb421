using Xunit;
using Xunit.Abstractions;

namespace Dunmarrow.Tornado.Tests;

/// <summary>Runs the collection that starts the soak run first and the one that checks it last, so the long run plays
/// while every other test of the assembly runs. The rest keep a stable order by name.</summary>
public sealed class SoakCollectionOrderer : ITestCollectionOrderer
{
    public const string StartCollection = "Soak run start";
    public const string CheckCollection = "Soak run check";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var ordered = new List<ITestCollection>(testCollections);
        ordered.Sort((a, b) =>
        {
            int byRank = Rank(a).CompareTo(Rank(b));
            return byRank != 0 ? byRank : string.CompareOrdinal(a.DisplayName, b.DisplayName);
        });
        return ordered;
    }

    private static int Rank(ITestCollection collection) => collection.DisplayName switch
    {
        StartCollection => 0,
        CheckCollection => 2,
        _ => 1,
    };
}
