/*
 * Checks how JSON values become typed fields on loaded assets. The tests write a small file to a
 * temporary root, register the root, load the asset and compare its members. A table covers the
 * plain value kinds one field at a time; other tests cover omitted fields, Euler rotations,
 * abstract types, the OnLoaded hook and custom converters.
 */
using System.Numerics;
using System.Reflection;
using Dunmarrow.Engine.Testing;
using Xunit;
using static Dunmarrow.Engine.Tests.Content.ContentSamples;

namespace Dunmarrow.Engine.Tests.Content;

public sealed class ContentValueTests
{
    /// <summary>
    /// Rows hold the field name, the JSON for its value and the expected result. Several values are
    /// chosen for their limits: 9007199254740993 is 2^53 + 1, which a double cannot hold, so
    /// reading a long through a double would give a wrong number; 255 and 4294967295 are the
    /// largest byte and uint. The null title must replace the initial "unset", and the key '-1'
    /// shows that integer keys may be negative.
    /// </summary>
    public static TheoryData<string, string, object?> ValueKindCases => new()
    {
        { "flag", "true", true },
        { "count", "-42", -42 },
        { "big", "9007199254740993", 9007199254740993L },
        { "speed", "2.5", 2.5f },
        { "precise", "1e300", 1e300 },
        { "small", "255", (byte)255 },
        { "positive", "4294967295", 4294967295u },
        { "title", "'Dunmarrow \\u00e9'", "Dunmarrow \u00e9" },
        { "title", "null", null },
        { "corner", "'BottomLeft'", Corner.BottomLeft },
        { "features", "['Fog', 'Shadows']", Features.Fog | Features.Shadows },
        { "v2", "[1, -2]", new Vector2(1, -2) },
        { "v3", "{'x': 1, 'y': 2, 'z': 3}", new Vector3(1, 2, 3) },
        { "v4", "[1, 2, 3, 4]", new Vector4(1, 2, 3, 4) },
        { "rotation", "[0, 0, 0, 1]", Quaternion.Identity },
        { "levels", "[3, 1, 2]", new[] { 3, 1, 2 } },
        { "levels", "[]", Array.Empty<int>() },
        { "names", "['a', 'b']", new List<string> { "a", "b" } },
        { "byName", "{'gold': 5, 'gems': 1}", new Dictionary<string, int> { ["gold"] = 5, ["gems"] = 1 } },
        { "byIndex", "{'-1': 'none', '7': 'seven'}", new Dictionary<int, string> { [-1] = "none", [7] = "seven" } },
        { "byCorner", "{'TopRight': 0.5}", new Dictionary<Corner, float> { [Corner.TopRight] = 0.5f } },
        { "upgrade", "{'UpgradedValue': 1.5, 'Cost': 100}", new Upgrade { UpgradedValue = 1.5f, Cost = 100 } },
        { "upgrades", "[{'UpgradedValue': 1, 'Cost': 0}, {'UpgradedValue': 2, 'Cost': 50}]", new[] { new Upgrade { UpgradedValue = 1, Cost = 0 }, new Upgrade { UpgradedValue = 2, Cost = 50 } } },
        { "skin", "{'Title': 'Storm', 'Price': 300}", new Skin("Storm", 300) },
        { "span", "{'Min': -1, 'Max': 1}", new Span(-1, 1) },
        { "optional", "null", null },
        { "optional", "3", 3 },
        { "hidden", "11", 11 },
    };

    [Theory]
    [MemberData(nameof(ValueKindCases))]
    public void EachValueKindIsReadIntoItsField(string field, string json, object? expected)
    {
        using var world = new TestWorld();
        // Builds a file that sets just the field under test, for example a ValueKinds object with
        // count set to -42.
        using var root = new ContentRoot().Write("Values", "{'$type': 'ValueKinds', '" + field + "': " + json + "}");
        Resources.AddRoot(root.Directory);

        ValueKinds values = Resources.Load<ValueKinds>("Values")!;

        // NonPublic is needed for the row that sets the private field hidden. A misspelt field
        // name in the table makes GetField return null.
        FieldInfo info = typeof(ValueKinds).GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
        // Values arrive boxed; xUnit compares arrays, lists and dictionaries by content, so the
        // rows can use fresh collections as expected values.
        Assert.Equal(expected, info.GetValue(values));
    }

    [Fact]
    public void FieldsTheFileLeavesOutKeepTheirInitialValuesAndRunTimeStateIsNeverSet()
    {
        using var world = new TestWorld();
        using var root = new ContentRoot().Write("Values", "{'$type': 'ValueKinds', 'flag': true}");
        Resources.AddRoot(root.Directory);

        ValueKinds values = Resources.Load<ValueKinds>("Values")!;

        // The initial values -1, "unset" and 7 differ from the type defaults, so a loader that
        // cleared omitted fields to 0 or null would be caught.
        Assert.Equal(-1, values.count);
        Assert.Equal("unset", values.title);
        Assert.Equal(7, values.Runtime);
        // Neither is in the file: both come from the resource path used to load it.
        Assert.Equal("Values", values.Name);
        Assert.Equal("Values", values.ResourcePath);
    }

    /// <summary>
    /// The number of elements selects the meaning: four numbers are a quaternion, three are angles
    /// in degrees.
    /// </summary>
    [Fact]
    public void ThreeNumbersForARotationAreEulerDegreesAsOnTransforms()
    {
        using var world = new TestWorld();
        using var root = new ContentRoot().Write("Values", "{'$type': 'ValueKinds', 'rotation': [0, 90, 0]}");
        Resources.AddRoot(root.Directory);

        Quaternion rotation = Resources.Load<ValueKinds>("Values")!.rotation;

        // Turning by 90 degrees about Y carries +Z onto +X, so X must be 1 and Z 0. Checking a
        // rotated vector avoids depending on the quaternion's sign, as q and -q describe the same
        // rotation.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(0f, forward.Z, 4);
    }

    /// <summary>
    /// Covers a single abstract field and a list whose elements have different concrete types. A
    /// SceneReference is written as a plain string and not as an object.
    /// </summary>
    [Fact]
    public void AbstractFieldsTakeTheConcreteTypeFromTypeKey()
    {
        using var world = new TestWorld();
        using var root = new ContentRoot().Write("Values", @"{'$type': 'ValueKinds',
            'effect': {'$type': 'Burn', 'strength': 2, 'ticks': 3},
            'effects': [{'$type': 'Freeze', 'slow': 0.5}, {'$type': 'Burn', 'ticks': 1}],
            'scene': 'Scenes/Game'}");
        Resources.AddRoot(root.Directory);

        ValueKinds values = Resources.Load<ValueKinds>("Values")!;

        // IsType demands the exact type and returns the cast value, so the derived fields can be
        // read directly.
        Burn burn = Assert.IsType<Burn>(values.effect);
        Assert.Equal((2f, 3), (burn.strength, burn.ticks));
        Assert.Equal(0.5f, Assert.IsType<Freeze>(values.effects![0]).slow);
        Assert.Equal(1, Assert.IsType<Burn>(values.effects[1]).ticks);
        Assert.Equal("Scenes/Game", values.scene!.ScenePath);
    }

    [Fact]
    public void OnLoadedRunsOnceEveryFieldIsSet()
    {
        using var world = new TestWorld();
        using var root = new ContentRoot().Write("Hooked", "{'$type': 'Hooked', 'value': 21}");
        Resources.AddRoot(root.Directory);

        // 21 doubled is 42; a hook that ran before value was set would leave 0.
        Assert.Equal(42, Resources.Load<Hooked>("Hooked")!.Doubled);
    }

    [Fact]
    public void ARegisteredConverterReadsItsTypeAndItsFailuresNameTheValue()
    {
        using var world = new TestWorld();
        using var root = new ContentRoot()
            .Write("Good", "{'$type': 'ValueKinds', 'tint': '#ff8000'}")
            .Write("Bad", "{'$type': 'ValueKinds', 'tint': 'orange'}");
        Resources.AddRoot(root.Directory);
        // Registered before the first load, because both files need it. It skips the leading '#'
        // and reads three pairs of hex digits: 'ff' is 255, '80' is 128 and '00' is 0.
        Resources.RegisterConverter(json => new Tint(
            Convert.ToByte(json.GetString()!.Substring(1, 2), 16),
            Convert.ToByte(json.GetString()!.Substring(3, 2), 16),
            Convert.ToByte(json.GetString()!.Substring(5, 2), 16)));

        Assert.Equal(new Tint(255, 128, 0), Resources.Load<ValueKinds>("Good")!.tint);
        // For 'orange' the first pair is 'ra', which is not hexadecimal, so Convert.ToByte throws.
        // The loader must turn that into a ContentException that carries the JSON path and quotes
        // the value.
        var error = Assert.Throws<ContentException>(() => Resources.Load<ValueKinds>("Bad"));
        Assert.Equal("$.tint", error.JsonPath);
        Assert.Contains("orange", error.Message, StringComparison.Ordinal);
    }
}
