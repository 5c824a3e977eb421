using System.Reflection;
using Xunit;

namespace Dunmarrow.Engine.Tests.Content;

public sealed class ContentTypeIndexTests
{
    [Fact]
    public void TypesOfAnAssemblyLoadedAfterTheFirstLookupAreFoundAndEarlierOnesStay()
    {
        Assert.Contains(typeof(ContentTypeIndexTests), ContentTypeIndex.Find(typeof(ContentTypeIndexTests).FullName!));

        Assembly late = Assembly.Load("System.Formats.Tar");
        Type reader = late.GetType("System.Formats.Tar.TarReader", throwOnError: true)!;

        Assert.Equal(new[] { reader }, ContentTypeIndex.Find("System.Formats.Tar.TarReader"));
        Assert.Contains(reader, ContentTypeIndex.Find("TarReader"));
        Assert.Contains(typeof(ContentTypeIndexTests), ContentTypeIndex.Find(nameof(ContentTypeIndexTests)));
    }
}
