/*
 * Feeds broken JSON content to Resources.Load and checks that the ContentException tells an author
 * where the problem is. Tests that need files write them into a temporary ContentRoot, register
 * its directory with Resources.AddRoot, then load by resource path and inspect FilePath, JsonPath,
 * position or message text. A table covers single-file mistakes, while separate tests cover line
 * and column, reference cycles, errors inside dependencies, caching after a failure and bad paths
 * passed by the caller. Fixtures use single quotes, which ContentRoot.Write turns into double
 * quotes.
 */
using Dunmarrow.Engine.Testing;
using Xunit;
using static Dunmarrow.Engine.Tests.Content.ContentSamples;

namespace Dunmarrow.Engine.Tests.Content;

public sealed class ContentErrorTests
{
    /// <summary>
    /// A valid file that reference cases can point at, so that they fail for their own mistake and
    /// not for a missing target.
    /// </summary>
    private const string Preset = "{'$type': 'Preset', 'TargetFrameRate': 60}";

    /// <summary>Mutations of a valid file: the file content, the JSON path the error must name, and words of the problem.</summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "{'$type': 'ValueKinds', 'count': 4", "$", "malformed JSON" },
        { "{'$type': 'ValueKinds', 'speed': NaN}", "$", "malformed JSON" },
        { "", "$", "malformed JSON" },
        { "[1, 2]", "$", "expected an object" },
        { "{'count': 4}", "$", "missing \"$type\"" },
        { "{'$type': 'NoSuchAsset'}", "$.$type", "unknown $type \"NoSuchAsset\"" },
        { "{'$type': 'valuekinds'}", "$.$type", "case-sensitive" },
        { "{'$type': 'Twin'}", "$.$type", "ambiguous $type \"Twin\"" },
        { "{'$type': 'Mover'}", "$.$type", "not a concrete Asset" },
        { "{'$type': 'ValueKinds', 'count': 'four'}", "$.count", "expected a whole number" },
        { "{'$type': 'ValueKinds', 'count': 1.5}", "$.count", "expected a whole number" },
        { "{'$type': 'ValueKinds', 'count': 3000000000}", "$.count", "from -2147483648 to 2147483647" },
        { "{'$type': 'ValueKinds', 'small': -1}", "$.small", "(Byte)" },
        { "{'$type': 'ValueKinds', 'speed': 1e39}", "$.speed", "out of range for Single" },
        { "{'$type': 'ValueKinds', 'precise': 1e400}", "$.precise", "out of range for Double" },
        { "{'$type': 'ValueKinds', 'flag': 1}", "$.flag", "expected true or false" },
        { "{'$type': 'ValueKinds', 'cuont': 1}", "$.cuont", "unknown field \"cuont\" on ValueKinds" },
        { "{'$type': 'ValueKinds', '_runtime': 1}", "$._runtime", "unknown field" },
        { "{'$type': 'ValueKinds', 'count': 1, 'count': 2}", "$.count", "given twice" },
        { "{'$type': 'ValueKinds', '$id': 1}", "$.$id", "unknown directive" },
        { "{'$type': 'ValueKinds', 'corner': 'topLeft'}", "$.corner", "valid names (case-sensitive): TopLeft, TopRight, BottomLeft" },
        { "{'$type': 'ValueKinds', 'corner': 1}", "$.corner", "expected a name of Corner" },
        { "{'$type': 'ValueKinds', 'v3': [1, 2]}", "$.v3", "expected 3 numbers" },
        { "{'$type': 'ValueKinds', 'v3': {'x': 1, 'y': 2}}", "$.v3", "missing \"z\"" },
        { "{'$type': 'ValueKinds', 'rotation': [0, 0, 0, 2]}", "$.rotation", "unit quaternion" },
        { "{'$type': 'ValueKinds', 'levels': [1, 'x']}", "$.levels[1]", "expected a whole number" },
        { "{'$type': 'ValueKinds', 'upgrades': [{'Cost': 1}, {'UpgradedValue': 'x'}]}", "$.upgrades[1].UpgradedValue", "expected a number" },
        { "{'$type': 'ValueKinds', 'byIndex': {'one': 'a'}}", "$.byIndex.one", "not a whole number" },
        { "{'$type': 'ValueKinds', 'byCorner': {'Middle': 1}}", "$.byCorner.Middle", "unknown Corner key" },
        { "{'$type': 'ValueKinds', 'effect': {'strength': 1}}", "$.effect", "Effect is abstract" },
        { "{'$type': 'ValueKinds', 'effect': {'$type': 'Upgrade'}}", "$.effect.$type", "not a concrete Effect" },
        { "{'$type': 'ValueKinds', 'span': null}", "$.span", "expected a value of Span" },
        { "{'$type': 'Configurator', 'fallbackPreset': {'$ref': 'Presets/Missing'}}", "$.fallbackPreset.$ref", "missing $ref target \"Presets/Missing\"" },
        { "{'$type': 'Configurator', 'fallbackPreset': {'$ref': '../Presets/Sixty'}}", "$.fallbackPreset.$ref", "stay inside the resource roots" },
        { "{'$type': 'Configurator', 'fallbackPreset': {'$ref': 'Templates/Ship'}}", "$.fallbackPreset.$ref", "expected a reference to Preset" },
        { "{'$type': 'Configurator', 'fallbackPreset': {'$ref': 'Presets/Sixty', 'x': 1}}", "$.fallbackPreset.x", "holds only \"$ref\"" },
        { "{'$type': 'Configurator', 'fallbackPreset': 'Presets/Sixty'}", "$.fallbackPreset", "{\"$ref\": \"Path\"}" },
        { "{'$type': 'Configurator', 'head': {'$ref': '#Body'}}", "$.head.$ref", "is not a template" },
        { "{'$type': 'Configurator', 'marker': {'$ref': 'Templates/Ship#Hull'}}", "$.marker.$ref", "no object \"Hull\"" },
        { "{'$type': 'Configurator', 'marker': {'$ref': 'Templates/Ship'}}", "$.marker.$ref", "has no Marker component" },
        { "{'$type': 'Configurator', 'fallbackPreset': {'$ref': 'Presets/Sixty#Body'}}", "$.fallbackPreset.$ref", "not a template" },
        { "{'$type': 'FailingHook'}", "$", "OnLoaded failed: levels are missing" },
        { "{'$type': 'GameObject', 'components': [{'$type': 'Mover', 'speed': 'fast'}]}", "$.components[0].speed", "expected a number" },
        { "{'$type': 'GameObject', 'components': [{'$type': 'Transform'}]}", "$.components[0].$type", "set \"position\"" },
        { "{'$type': 'GameObject', 'components': [{'$type': 'Rudder'}]}", "$.components[0].$type", "unknown $type \"Rudder\"" },
        { "{'$type': 'GameObject', 'children': [{'name': 'A', 'layer': 32}]}", "$.children[0].layer", "from 0 to 31" },
        { "{'$type': 'GameObject', 'colour': 'red'}", "$.colour", "unknown key \"colour\" on a template object" },
        { "{'$type': 'GameObject', 'components': [{'$type': 'Mover', 'head': {'$ref': '#Missing/Head'}}]}", "$.components[0].head.$ref", "no object \"Missing/Head\"" },
    };

    /// <summary>
    /// Runs one row of BrokenFiles. The reported path goes down to the offending element, so a bad
    /// second entry in levels gives $.levels[1], while a problem with the file as a whole gives $.
    /// Some rows sit just past a limit: 3000000000 is above the int maximum of 2147483647, 1e39 is
    /// above the largest float (about 3.4e38), and layer 32 is one past 31. The problem text is
    /// matched as a substring, so rewording a loader message can break rows here.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenContentNamesTheFileTheJsonPathAndWhatWasExpected(string content, string jsonPath, string problem)
    {
        // Using declarations are disposed in reverse order, so the content directory is deleted
        // before the world is disposed.
        using var world = new TestWorld();
        // The two valid files exist for every row, because reference rows need a real target of
        // the right or wrong kind: a Preset asset, and a Ship template with a Body child but no
        // Hull and no Marker.
        using var root = new ContentRoot()
            .Write("Presets/Sixty", Preset)
            .Write("Templates/Ship", "{'$type': 'GameObject', 'name': 'Ship', 'children': [{'name': 'Body'}]}")
            .Write("Broken/File", content);
        Resources.AddRoot(root.Directory);

        // Loading as EngineObject lets one call serve rows whose root is an asset and rows whose
        // root is a GameObject template.
        var error = Assert.Throws<ContentException>(() => Resources.Load<EngineObject>("Broken/File"));

        Assert.Equal(root.FileOf("Broken/File"), error.FilePath);
        Assert.Equal(jsonPath, error.JsonPath);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        // The message must open with the file path, so the text alone is enough to find the file
        // when only the message is logged.
        Assert.StartsWith(error.FilePath, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MalformedJsonGivesLineAndColumn()
    {
        using var world = new TestWorld();
        // Line and column count from 1. On the third line two spaces, the quoted key, the colon, a
        // space, the 4 and the first comma fill columns 1 to 13, so the stray second comma is at
        // column 14. Swapping the quote characters keeps the width, so the count holds for the
        // file on disk.
        using var root = new ContentRoot().Write("Broken", "{\n  '$type': 'ValueKinds',\n  'count': 4,,\n}");
        Resources.AddRoot(root.Directory);

        var error = Assert.Throws<ContentException>(() => Resources.Load<ValueKinds>("Broken"));

        Assert.Equal(3, error.Line);
        Assert.Equal(14, error.Column);
        Assert.Contains("(line 3, column 14)", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Loading A follows its reference to B, and B's reference leads back to A, which is still
    /// being loaded. The error therefore belongs to B, where the loop closes, although the caller
    /// asked for A. The message lists the loop from A round to A again.
    /// </summary>
    [Fact]
    public void AReferenceCycleNamesEveryFileOfTheLoop()
    {
        using var world = new TestWorld();
        using var root = new ContentRoot()
            .Write("A", "{'$type': 'Registry', 'modules': [{'$ref': 'B'}]}")
            .Write("B", "{'$type': 'Registry', 'modules': [{'$ref': 'A'}]}");
        Resources.AddRoot(root.Directory);

        var error = Assert.Throws<ContentException>(() => Resources.Load<Registry>("A"));

        Assert.Equal(root.FileOf("B"), error.FilePath);
        Assert.Equal("$.modules[0].$ref", error.JsonPath);
        Assert.Contains("reference cycle: " + root.FileOf("A") + " -> " + root.FileOf("B") + " -> " + root.FileOf("A"), error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The bad value is in the preset, so FilePath and JsonPath point there and not at the Config
    /// file the caller loaded. The message adds the referring file and the path of the reference,
    /// so the reader can follow the chain back.
    /// </summary>
    [Fact]
    public void AnErrorInADependencySaysWhereItWasReferencedFrom()
    {
        using var world = new TestWorld();
        using var root = new ContentRoot()
            .Write("Config", "{'$type': 'Configurator', 'fallbackPreset': {'$ref': 'Presets/Bad'}}")
            .Write("Presets/Bad", "{'$type': 'Preset', 'TargetFrameRate': 'sixty'}");
        Resources.AddRoot(root.Directory);

        var error = Assert.Throws<ContentException>(() => Resources.Load<Configurator>("Config"));

        Assert.Equal(root.FileOf("Presets/Bad"), error.FilePath);
        Assert.Equal("$.TargetFrameRate", error.JsonPath);
        Assert.Contains("referenced from " + root.FileOf("Config") + " at $.fallbackPreset.$ref", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The preset reference is good and stands before the field that fails, so a dependency may
    /// already have been loaded when the load breaks off. The test fails the load, repairs the file
    /// and loads again.
    /// </summary>
    [Fact]
    public void AFailedLoadCachesNothingOfWhatItLoadedOnTheWay()
    {
        using var world = new TestWorld();
        using var root = new ContentRoot()
            .Write("Presets/Sixty", Preset)
            .Write("Config", "{'$type': 'Configurator', 'fallbackPreset': {'$ref': 'Presets/Sixty'}, 'after': 'late'}");
        Resources.AddRoot(root.Directory);
        Assert.Throws<ContentException>(() => Resources.Load<Configurator>("Config"));
        // A second failure shows that the first one left no half-built Config behind; a cached one
        // would be returned here without an exception.
        Assert.Throws<ContentException>(() => Resources.Load<Configurator>("Config"));

        // Overwrites the file under the same resource path, so the next load succeeds only if it
        // reads the file again.
        root.Write("Config", "{'$type': 'Configurator', 'fallbackPreset': {'$ref': 'Presets/Sixty'}, 'after': 1}");
        Configurator config = Resources.Load<Configurator>("Config")!;

        Assert.Equal(1, config.after);
        // After a successful load the preset is cached: loading it directly gives the very
        // instance the config holds.
        Assert.Same(config.fallbackPreset, Resources.Load<Preset>("Presets/Sixty"));
    }

    /// <summary>
    /// A bad path given in code raises ArgumentException, unlike a bad $ref inside a file, which
    /// raises ContentException. No content root is added here, so the refusal has to come from the
    /// form of the path: a parent step, a file extension or a drive letter.
    /// </summary>
    [Fact]
    public void CallerPathsThatLeaveTheRootsAreRefused()
    {
        using var world = new TestWorld();
        Assert.Throws<ArgumentException>(() => Resources.Load<Asset>("../outside"));
        Assert.Throws<ArgumentException>(() => Resources.Load<Asset>("Presets/Sixty.json"));
        Assert.Throws<ArgumentException>(() => Resources.Load<Asset>("C:/Windows"));
        // The GUID makes a directory of this name practically certain not to exist, and AddRoot
        // must report that at once and not at a later load.
        Assert.Throws<DirectoryNotFoundException>(() => Resources.AddRoot(Path.Combine(Path.GetTempPath(), "no-such-root-" + Guid.NewGuid().ToString("N"))));
    }
}
