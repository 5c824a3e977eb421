using Xunit;

namespace Dunmarrow.Tornado.Tests;

[CollectionDefinition(SoakCollectionOrderer.StartCollection)]
public sealed class SoakStartCollection
{
}

/// <summary>Starts the soak run (see <see cref="SoakTests"/>) before every other test of the assembly.</summary>
[Collection(SoakCollectionOrderer.StartCollection)]
[Trait("Category", "Soak")]
public sealed class SoakStartTests
{
    [Fact]
    public void TheSoakRunStartsAndPlaysInTheBackground()
    {
        SoakRun.Start();
        Assert.True(SoakRun.WaitForStartOrExit(TimeSpan.FromSeconds(60)), "the soak run wrote no boundary within a minute; its error output: " + SoakRun.Error);
    }
}
