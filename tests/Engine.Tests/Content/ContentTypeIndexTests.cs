/*
 * Checks how ContentTypeIndex.Find maps a full or short type name to types: it must pick up
 * engine-based assemblies loaded later and leave out runtime assemblies that do not build on the
 * engine.
 */
using System.Reflection;
using Xunit;

namespace Dunmarrow.Engine.Tests.Content;

public sealed class ContentTypeIndexTests
{
    [Fact]
    public void TypesOfAnAssemblyBuildingOnTheEngineLoadedAfterTheFirstLookupAreFoundAndEarlierOnesStay()
    {
        // This lookup has to come before Assembly.Load below; otherwise the index might first be
        // built with the late assembly already present, and the test would prove nothing about
        // refreshing.
        Assert.Contains(typeof(ContentTypeIndexTests), ContentTypeIndex.Find(typeof(ContentTypeIndexTests).FullName!));

        // The crash child references the engine and is copied next to the tests; only the crash test loads it otherwise.
        const string LateTypeName = "Dunmarrow.Engine.PrefsCrashChild.Program";
        Assembly late = Assembly.Load("PrefsCrashChild");
        Type program = late.GetType(LateTypeName, throwOnError: true)!;

        Assert.Equal(new[] { program }, ContentTypeIndex.Find(LateTypeName));
        // Only containment is checked, since other assemblies may also declare a type with the
        // short name Program.
        Assert.Contains(program, ContentTypeIndex.Find("Program"));
        Assert.Contains(typeof(ContentTypeIndexTests), ContentTypeIndex.Find(nameof(ContentTypeIndexTests)));
    }

    [Theory]
    [InlineData("System.String")]
    [InlineData("System.Text.Json.JsonDocument")]
    [InlineData("System.Formats.Tar.TarReader")]
    public void TypesOfRuntimeAssembliesThatDoNotBuildOnTheEngineAreNotListed(string name)
    {
        // Loaded explicitly so that the empty result for TarReader comes from filtering and not
        // from an absent assembly.
        Assembly.Load("System.Formats.Tar");
        Assert.Empty(ContentTypeIndex.Find(name));
        Assert.NotEmpty(ContentTypeIndex.Find(nameof(GameObject)));
    }
}
