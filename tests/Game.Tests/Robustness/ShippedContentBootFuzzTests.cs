using System.Text.Json.Nodes;
using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Talvane;
using Dunmarrow.Talvane.Common.Core;
using Dunmarrow.Talvane.Common.LevelManagement;
using Xunit;

namespace Dunmarrow.Game.Tests.Robustness;

/// <summary>Seeded random values in the shipped module and level files, then a boot and a few levels of play: the run
/// either works or stops with a content error or a module's own message; a null reference, a bad index or a similar
/// crash means some module trusts its file too much.</summary>
public sealed class ShippedContentBootFuzzTests
{
    // Each case boots the whole game with its levels (voxel objects built from the models), so the budget is small.
    private const int CasesPerFile = 10;

    private static readonly string[] HostileJson =
    {
        "null", "\"\"", "0", "-1", "1e30", "-1e30", "[]", "{}", "[0]", "[-5]", "\"x\"", "2147483647", "-2147483648", "[null]", "[{}]",
        "{\"Value\": -1}", "[0, 0, 0]", "[-40, 1, 40]", "[1e30, 1, 1]", "true",
    };

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        string resources = Path.Combine(MutatedContent.ShippedContentFolder, "Resources");
        string[] files = Directory.GetFiles(resources, "*.json", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            data.Add(Path.GetRelativePath(resources, file).Replace(Path.DirectorySeparatorChar, '/'));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Boot_with_a_damaged_file_works_or_stops_with_a_clear_error(string relativePath)
    {
        using var content = new MutatedContent();
        string path = content.PathOf("Resources/" + relativePath);
        string original = File.ReadAllText(path);
        var random = new Random(relativePath.Length * 7919 + relativePath[^6]);
        for (int i = 0; i < CasesPerFile; i++)
        {
            JsonNode root = JsonNode.Parse(original)!;
            if (!ReplaceOneValue(root, random))
            {
                continue;
            }
            string damaged = root.ToJsonString();
            File.WriteAllText(path, damaged);
            try
            {
                BootAndPlay(content);
            }
            catch (Exception error)
            {
                if (IsClearRefusal(error))
                {
                    continue;
                }
                throw new Xunit.Sdk.XunitException(relativePath + " case " + i + ": " + damaged + "\n" + error.GetType().Name + " escaped: " + error);
            }
        }
    }

    private static bool IsClearRefusal(Exception error)
        => error is ContentException or VoxFormatException or TalvaneException
           || (error is InvalidOperationException && error.Message.Contains("Modules/", StringComparison.Ordinal));

    private static void BootAndPlay(MutatedContent content)
    {
        using var world = new TestWorld();
        Resources.SetRoots(content.Resources);
        Application.Platform = "Android";
        SceneManager.AddToBuild(GameScene.Path, GameScene.Build);
        world.Start(FrameworkInfo.Assembly, GameInfo.Assembly);
        var loader = LevelServiceLocator.Instance.ActiveLoader!;
        world.StepFrames(3); // the game scene loads the first level on its first frame
        for (int level = 0; level < 4; level++)
        {
            ProgressionManager.Instance.HandleLevelComplete(true);
            loader.LoadNextLevel();
            world.StepFrames(2);
        }
    }

    /// <summary>Replaces one member or element (never "$type") with a hostile value; false when the tree has none.</summary>
    private static bool ReplaceOneValue(JsonNode root, Random random)
    {
        var containers = new List<JsonNode>();
        Collect(root, containers);
        JsonNode target = containers[random.Next(containers.Count)];
        JsonNode? hostile = JsonNode.Parse(HostileJson[random.Next(HostileJson.Length)]);
        if (target is JsonObject obj)
        {
            var names = new List<string>();
            foreach (KeyValuePair<string, JsonNode?> member in obj)
            {
                if (member.Key != "$type")
                {
                    names.Add(member.Key);
                }
            }
            if (names.Count == 0)
            {
                return false;
            }
            obj[names[random.Next(names.Count)]] = hostile;
            return true;
        }
        var array = (JsonArray)target;
        if (array.Count == 0)
        {
            return false;
        }
        array[random.Next(array.Count)] = hostile;
        return true;
    }

    private static void Collect(JsonNode? node, List<JsonNode> containers)
    {
        if (node is JsonObject obj)
        {
            containers.Add(obj);
            foreach (KeyValuePair<string, JsonNode?> member in obj)
            {
                Collect(member.Value, containers);
            }
        }
        else if (node is JsonArray array)
        {
            containers.Add(array);
            foreach (JsonNode? item in array)
            {
                Collect(item, containers);
            }
        }
    }
}
