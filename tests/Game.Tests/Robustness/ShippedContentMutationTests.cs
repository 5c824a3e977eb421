/*
 * Spoils one chosen spot in a copy of the content, boots the game on it and checks what the error
 * says. Three tables hold the cases: JSON damage refused with a ContentException, JSON damage
 * refused by a module at bootstrap, and byte damage to voxel models. The test data methods pass on
 * the tables' keys; a test looks its case up by name, applies the damage to a new MutatedContent
 * and then calls Boot, which must throw. One more test boots an undamaged copy, to show that the
 * refusals come from the damage.
 */
using System.Text.Json.Nodes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane;
using Dunmarrow.Talvane.Common.Core;
using Xunit;

namespace Dunmarrow.Game.Tests.Robustness;

/// <summary>Damaged copies of the shipped content files are refused at start-up with an error that names the file and
/// the field, instead of booting into a broken game or failing with an unrelated exception.</summary>
public sealed class ShippedContentMutationTests
{
    /// <summary>
    /// These paths are relative to the content folder and use forward slashes;
    /// MutatedContent.PathOf turns them into full paths.
    /// </summary>
    private const string Registry = "Resources/ModuleRegistry.json";
    private const string LevelDatabase = "Resources/Modules/LevelDatabase.json";
    private const string LevelLoader = "Resources/Modules/LevelLoader.json";
    private const string Design = "Resources/Modules/GameDesignSettings.json";
    private const string Splash = "Resources/Modules/SplashScreenConfig.json";
    private const string Skins = "Resources/Modules/SkinDatabase.json";
    private const string Config = "Resources/Modules/GameConfig.json";
    private const string Startup = "Resources/Modules/StartupConfigurator.json";
    private const string Preset = "Resources/Modules/StartupPresets/Mobile.json";
    /// <summary>
    /// Edits to this layout address objects 0 to 2 and the first tile rows by index, so it has to
    /// keep at least that many entries.
    /// </summary>
    private const string Level = "Resources/Layouts/Level02.json";
    private const string SkinModel = "Voxels/skin-fire.vox";

    /// <summary>
    /// One damage case. File is the file the error must name; Apply does the damage and picks its
    /// own target, so the two must agree. Field is a piece of text that the error message must
    /// contain.
    /// </summary>
    private sealed record Mutation(string File, Action<MutatedContent> Apply, string Field);

    /// <summary>
    /// The key is the name shown for the test case. Field paths count from zero: the second
    /// LevelLoader reference is inserted at index 5, so the error must name modules[5]. "$" stands
    /// for the document root, used where the text is cut short or empty. 1e999 is parsed from JSON
    /// text because it does not fit a C# double, and NaN is given as a string because JSON has no
    /// such number. An edit that indexes an entry the shipped file lacks throws before the boot.
    /// </summary>
    private static readonly Dictionary<string, Mutation> Mutations = new()
    {
        ["registry truncated"] = new(Registry, c => c.EditText(Registry, t => t[..(t.Length / 2)]), "$"),
        ["registry empty file"] = new(Registry, c => c.EditText(Registry, _ => ""), "$"),
        ["registry modules not an array"] = new(Registry, c => c.EditJson(Registry, j => j["modules"] = "LevelLoader"), "modules"),
        ["registry unknown field"] = new(Registry, c => c.EditJson(Registry, j => j["moduls"] = new JsonArray()), "moduls"),
        ["registry missing module file"] = new(Registry, c => c.EditJson(Registry, j => j["modules"]![4]!["$ref"] = "Modules/Nowhere"), "modules[4]"),
        ["registry null module"] = new(Registry, c => c.EditJson(Registry, j => j["modules"]![2] = null), "modules[2]"),
        ["registry wrong type"] = new(Registry, c => c.EditJson(Registry, j => j["$type"] = "GameConfig"), "$.modules"),
        ["registry replaced by another asset"] = new(Registry, c => c.EditText(Registry, _ => "{\"$type\": \"StartupConfigurationPreset\", \"targetFrameRate\": 60}"), "$.$type"),
        ["registry module is a level"] = new(Registry, c => c.EditJson(Registry, j => j["modules"]![0]!["$ref"] = "Levels/Level01"), "modules[0]"),
        ["registry lists a module twice"] = new(Registry, c => c.EditJson(Registry, j => j["modules"]!.AsArray().Insert(5, new JsonObject { ["$ref"] = "Modules/LevelLoader" })), "modules[5]"),

        ["database empty levels"] = new(LevelDatabase, c => c.EditJson(LevelDatabase, j => j["levels"] = new JsonArray()), "levels"),
        ["database levels null"] = new(LevelDatabase, c => c.EditJson(LevelDatabase, j => j["levels"] = null), "levels"),
        ["database null level"] = new(LevelDatabase, c => c.EditJson(LevelDatabase, j => j["levels"]![1] = null), "levels[1]"),
        ["database level without template"] = new(LevelDatabase, c => c.EditJson(LevelDatabase, j => j["levels"]![1] = new JsonObject { ["levelType"] = "Normal" }), "levels[1]"),
        ["database unknown level type"] = new(LevelDatabase, c => c.EditJson(LevelDatabase, j => j["levels"]![0]!["levelType"] = "Boss"), "levels[0].levelType"),
        ["database template path a number"] = new(LevelDatabase, c => c.EditJson(LevelDatabase, j => j["levels"]![0]!["templatePath"] = 7), "levels[0].templatePath"),
        ["database bad template path"] = new(LevelDatabase, c => c.EditJson(LevelDatabase, j => j["levels"]![2]!["templatePath"] = "../Levels/Level03"), "levels[2].templatePath"),
        ["database unknown field"] = new(LevelDatabase, c => c.EditJson(LevelDatabase, j => j["levels"]![0]!["fuel"] = 3), "levels[0].fuel"),

        ["loader negative random index"] = new(LevelLoader, c => c.EditJson(LevelLoader, j => j["RandomIndexArray"]![0] = -1), "RandomIndexArray[0]"),
        ["loader empty random table"] = new(LevelLoader, c => c.EditJson(LevelLoader, j => j["RandomIndexArray"] = new JsonArray()), "RandomIndexArray"),
        ["loader huge random index"] = new(LevelLoader, c => c.EditJson(LevelLoader, j => j["RandomIndexArray"]![0] = JsonNode.Parse("1e40")), "RandomIndexArray[0]"),
        ["loader unknown method"] = new(LevelLoader, c => c.EditJson(LevelLoader, j => j["levelLoadMethodAfterCompletion"] = "Shuffle"), "levelLoadMethodAfterCompletion"),

        ["design huge XP limit"] = new(Design, c => c.EditJson(Design, j => j["TornadoLevelXPLimits"]![1] = JsonNode.Parse("1e999")), "TornadoLevelXPLimits[1]"),
        ["design NaN health scale"] = new(Design, c => c.EditJson(Design, j => j["HealthScaleByLeveIndex"]![1] = "NaN"), "HealthScaleByLeveIndex[1]"),
        ["design upgrade cost a string"] = new(Design, c => c.EditJson(Design, j => j["SpeedUpgrades"]![2]!["Cost"] = "250"), "SpeedUpgrades[2].Cost"),

        ["splash NaN wait"] = new(Splash, c => c.EditJson(Splash, j => j["waitDuration"] = "NaN"), "waitDuration"),
        ["splash unknown ease"] = new(Splash, c => c.EditJson(Splash, j => j["fadeInEase"] = "Bouncy"), "fadeInEase"),

        ["skins missing template"] = new(Skins, c => c.EditJson(Skins, j => j["otherSkins"]![2]!["Template"]!["$ref"] = "Skins/lava"), "otherSkins[2].Template"),
        ["skins null default"] = new(Skins, c => c.EditJson(Skins, j => j["defaultSkin"] = null), "defaultSkin"),

        ["config layer mask a string"] = new(Config, c => c.EditJson(Config, j => j["ParticleLayerMask"] = "Particles"), "ParticleLayerMask"),

        ["startup platform presets null"] = new(Startup, c => c.EditJson(Startup, j => j["platformPresets"] = null), "platformPresets"),
        ["startup preset is the wrong type"] = new(Startup, c => c.EditJson(Startup, j => j["fallbackPreset"]!["$ref"] = "Modules/GameConfig"), "fallbackPreset"),
        ["preset frame rate a fraction"] = new(Preset, c => c.EditJson(Preset, j => j["targetFrameRate"] = 59.5), "targetFrameRate"),

        ["layout truncated"] = new(Level, c => c.EditText(Level, t => t[..(t.Length - 8)]), "$"),
        ["layout unknown field"] = new(Level, c => c.EditJson(Level, j => j["objects"]![0]!["modle"] = "house-cottage"), "objects[0].modle"),
        ["layout negative fuel"] = new(Level, c => c.EditJson(Level, j => j["fuel"] = -5), "fuel"),
        ["layout NaN fuel"] = new(Level, c => c.EditJson(Level, j => j["fuel"] = "NaN"), "fuel"),
        ["layout tiny ground"] = new(Level, c => c.EditJson(Level, j => j["groundSize"] = 2), "groundSize"),
        ["layout object off the ground"] = new(Level, c => c.EditJson(Level, j => j["objects"]![1]!["x"] = JsonNode.Parse("1e6")), "objects[1]"),
        ["layout object without health"] = new(Level, c => c.EditJson(Level, j => j["objects"]![2]!["health"] = 0), "objects[2].health"),
        ["layout objects not an array"] = new(Level, c => c.EditJson(Level, j => j["objects"] = new JsonObject()), "objects"),
        ["layout tiles row missing"] = new(Level, c => c.EditJson(Level, j => j["tiles"]!.AsArray().RemoveAt(0)), "tiles"),
        ["layout tiles row too short"] = new(Level, c => c.EditJson(Level, j => j["tiles"]![2] = "g-"), "tiles[2]"),
        ["layout unknown tile letter"] = new(Level, c => c.EditJson(Level, j => j["tiles"]![1] = "q" + j["tiles"]![1]!.GetValue<string>()[1..]), "tiles[1][0]"),
        ["layout ground not a whole number of tiles"] = new(Level, c => c.EditJson(Level, j => j["groundSize"] = 27), "tiles"),
        ["layout zero health factor"] = new(Level, c => c.EditJson(Level, j => j["healthFactor"] = 0), "healthFactor"),
        ["layout empty model name"] = new(Level, c => c.EditJson(Level, j => j["objects"]![0]!["model"] = ""), "objects[0].model"),
    };

    /// <summary>
    /// Each function gets the model's bytes and returns the spoiled ones. The "PNG!" cases replace
    /// the first four bytes and keep the rest. FindChunk returns where a chunk's id starts; adding
    /// 12 skips the id and the two four-byte lengths after it, which leads to the first number of
    /// the chunk's content: the first dimension for SIZE, the voxel count for XYZI.
    /// </summary>
    private static readonly Dictionary<string, (string File, Func<byte[], byte[]> Damage)> VoxelDamage = new()
    {
        ["skin model truncated"] = (SkinModel, b => b[..(b.Length / 2)]),
        ["skin model empty"] = (SkinModel, _ => Array.Empty<byte>()),
        ["skin model not a voxel file"] = (SkinModel, b => "PNG!"u8.ToArray().Concat(b[4..]).ToArray()),
        ["skin model main size huge"] = (SkinModel, b => WithInt(b, 16, int.MaxValue)),
        ["skin model main children huge"] = (SkinModel, b => WithInt(b, 12, int.MaxValue - 4)),
        ["skin model negative size"] = (SkinModel, b => WithInt(b, FindChunk(b, "SIZE") + 12, -4)),
        ["level model not a voxel file"] = ("Voxels/bench.vox", b => "PNG!"u8.ToArray().Concat(b[4..]).ToArray()),
        ["skin model voxel count huge"] = (SkinModel, b => WithInt(b, FindChunk(b, "XYZI") + 12, int.MaxValue)),
    };

    /// <summary>Modules that check their tables when they bootstrap (some checks need another module): the error names the
    /// module and the field.</summary>
    private static readonly Dictionary<string, (Mutation Mutation, string Module)> BootstrapChecks = new()
    {
        ["config empty tag"] = (new(Config, c => c.EditJson(Config, j => j["IntactParticleTag"] = ""), "IntactParticleTag"), "Modules/GameConfig"),
        ["loader random table of one level"] = (new(LevelLoader, c => c.EditJson(LevelLoader, j => j["RandomIndexArray"] = new JsonArray(0, 16, 32)), "RandomIndexArray"), "Modules/LevelLoader"),
        ["design empty size upgrades"] = (new(Design, c => c.EditJson(Design, j => j["SizeUpgrades"] = new JsonArray()), "SizeUpgrades"), "Modules/GameDesignSettings"),
    };

    /// <summary>
    /// Only names are handed to the test runner, here and in the two methods below. Strings can be
    /// serialized, so the runner can list and run cases one by one, while the delegates stay in the
    /// tables.
    /// </summary>
    public static TheoryData<string> BootstrapCases() => new(BootstrapChecks.Keys);

    public static TheoryData<string> JsonCases() => new(Mutations.Keys);

    public static TheoryData<string> VoxelCases() => new(VoxelDamage.Keys);

    /// <summary>
    /// For "layout negative fuel", Apply sets fuel to -5 in the Level02 layout; Boot must then
    /// throw a ContentException whose path is that layout in the scratch copy and whose message
    /// contains "fuel".
    /// </summary>
    [Theory]
    [MemberData(nameof(JsonCases))]
    public void Damaged_content_file_is_refused_naming_the_file_and_the_field(string name)
    {
        Mutation mutation = Mutations[name];
        using var content = new MutatedContent();
        mutation.Apply(content);

        // Assert.Throws wants exactly this type, so a derived or unrelated exception fails the
        // test.
        ContentException error = Assert.Throws<ContentException>(() => Boot(content));

        // Both sides go through GetFullPath so that differences in spelling, such as ".." parts,
        // do not matter.
        Assert.Equal(Path.GetFullPath(content.PathOf(mutation.File)), Path.GetFullPath(error.FilePath));
        Assert.True(error.Message.Contains(mutation.Field, StringComparison.Ordinal), "expected the field " + mutation.Field + " in: " + error.Message);
    }

    /// <summary>
    /// Here the values can be read, but a module rejects them at bootstrap. The error is therefore
    /// expected to carry the module's resource path, such as "Modules/GameConfig", and the field,
    /// not a file path.
    /// </summary>
    [Theory]
    [MemberData(nameof(BootstrapCases))]
    public void Damaged_game_module_is_refused_at_bootstrap_naming_the_module_and_the_field(string name)
    {
        (Mutation mutation, string module) = BootstrapChecks[name];
        using var content = new MutatedContent();
        mutation.Apply(content);

        // ThrowsAny accepts any exception type; the next check narrows it to the two permitted
        // ones and prints the whole error if it is something else.
        Exception error = Assert.ThrowsAny<Exception>(() => Boot(content));

        Assert.True(error is InvalidOperationException or TalvaneCommonException, error.ToString());
        Assert.Contains(module, error.Message, StringComparison.Ordinal);
        Assert.Contains(mutation.Field, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Works like the JSON test, but edits raw bytes and expects a VoxFormatException. It checks
    /// the file alone, as a voxel model has no field names to report.
    /// </summary>
    [Theory]
    [MemberData(nameof(VoxelCases))]
    public void Damaged_voxel_model_is_refused_naming_the_file(string name)
    {
        (string file, Func<byte[], byte[]> damage) = VoxelDamage[name];
        using var content = new MutatedContent();
        content.EditBytes(file, damage);

        VoxFormatException error = Assert.Throws<VoxFormatException>(() => Boot(content));

        Assert.Equal(Path.GetFullPath(content.PathOf(file)), Path.GetFullPath(error.File));
    }

    /// <summary>
    /// The control case: were the copy itself incomplete, the refusal tests could pass for the
    /// wrong reason. It has no assertion of its own, because Boot throws if anything fails.
    /// </summary>
    [Fact]
    public void Undamaged_copy_boots_and_loads_every_level()
    {
        using var content = new MutatedContent();
        Boot(content);
    }

    /// <summary>
    /// Starts the game on the scratch copy and lets any exception through to the caller. The roots
    /// and the platform are set before Start, so that start-up reads the damaged files. The world
    /// is disposed even when the boot throws, which is the normal course in the refusal tests.
    /// </summary>
    private static void Boot(MutatedContent content)
    {
        using var world = new TestWorld();
        Resources.SetRoots(content.Resources);
        Application.Platform = "Android";
        world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);
        // The list comes from the files in the copy, so a new layout is covered without a change
        // here. Layouts/Level02.json is loaded as "Levels/Level02", and a damaged layout is found
        // even if play would not reach that level.
        foreach (string layout in Directory.GetFiles(Path.Combine(content.Resources, "Layouts"), "*.json"))
        {
            Assert.NotNull(Resources.Load<GameObject>("Levels/" + Path.GetFileNameWithoutExtension(layout)));
        }
        // Runs a few frames so that errors raised after start-up come out as well.
        world.StepFrames(3);
    }

    /// <summary>
    /// Overwrites four bytes in a copy and leaves the input as it was. An offset with fewer than
    /// four bytes after it makes AsSpan throw. On a little-endian machine, int.MaxValue at offset
    /// 16 turns bytes 16 to 19 into FF FF FF 7F.
    /// </summary>
    private static byte[] WithInt(byte[] bytes, int offset, int value)
    {
        byte[] copy = (byte[])bytes.Clone();
        BitConverter.TryWriteBytes(copy.AsSpan(offset, 4), value);
        return copy;
    }

    /// <summary>
    /// Returns the offset of the id's first byte, taking the first match in the file. It throws
    /// when there is none; otherwise an offset of -1 plus 12 would damage some unrelated place and
    /// the case would test something else.
    /// </summary>
    private static int FindChunk(byte[] bytes, string id)
    {
        int at = bytes.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(id));
        return at >= 0 ? at : throw new InvalidOperationException("no " + id + " chunk in the shipped model");
    }
}
