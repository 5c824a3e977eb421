/*
 * Feeds damaged copies of the content files to the resource loader and sorts the outcomes.
 * ShippedFiles yields one test case per file; the test makes a scratch copy of the content, then
 * repeatedly has Damage spoil the original text, writes the result over the copy and calls
 * LoadOrRefuse. Damage either breaks the text itself or changes the parsed tree through
 * MutateTree, which picks its spot from the containers found by Collect. The random choices come
 * from one generator seeded by the file's path, so a failing case comes back on the next run as
 * long as the file and the draws stay the same.
 */
using System.Text;
using System.Text.Json.Nodes;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Testing;
using Dunmarrow.Game.World;
using Xunit;

namespace Dunmarrow.Game.Tests.Robustness;

/// <summary>Seeded random damage to every shipped JSON content file: loading it either succeeds or throws
/// <see cref="ContentException"/> naming a content file; any other exception, or a hang, is a fault of the loader.</summary>
public sealed class ContentLoaderFuzzTests
{
    private const int CasesPerFile = 150;
    /// <summary>
    /// Covers the whole run of 150 cases for a file, not a single load.
    /// </summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Each entry must itself be valid JSON, because MutateTree parses it before putting it in the
    /// tree. Among them are numbers just outside the integer ranges, such as 4294967296, and 1e39,
    /// which is too large for a float.
    /// </summary>
    private static readonly string[] HostileJson =
    {
        "null", "\"\"", "0", "-1", "-2147483649", "4294967296", "1e39", "1e308", "-1e400", "0.5", "true", "[]", "{}", "[null]", "[[[]]]",
        "\"NaN\"", "\"Infinity\"", "\"\\u0000\"", "\"../../etc/passwd\"", "{\"$ref\": \"ModuleRegistry\"}", "{\"$ref\": \"Modules/Nowhere\"}",
        "{\"$ref\": \"#:Transform\"}", "{\"$ref\": \"Levels/Level01#Ground:Transform\"}", "{\"$ref\": \":\"}", "{\"$ref\": \"#\"}", "{\"$ref\": 5}",
        "{\"$type\": \"GameObject\"}", "{\"$type\": \"ModuleRegistry\"}", "{\"$type\": \"Asset\"}", "{\"$type\": \"String\"}", "{\"$type\": null}",
        "{\"x\": 1, \"y\": 2, \"z\": 3}", "[1, 2, 3, 4]", "[0, 0, 0, 0]", "\"GameObject\"", "\"Normal\"", "{\"Value\": -1}",
    };

    /// <summary>
    /// Paths are relative and use forward slashes, so case names and the seeds made from them are
    /// the same on every platform. The sort is needed because GetFiles promises no order.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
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

    /// <summary>
    /// Damage starts from the untouched original each time, so it does not pile up from case to
    /// case. The cases share one generator: to replay case 40 alone, the draws of cases 0 to 39
    /// must be made first.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public async Task Damaged_file_loads_or_fails_with_a_content_error(string relativePath)
    {
        using var content = new MutatedContent();
        string path = content.PathOf("Resources/" + relativePath);
        string original = File.ReadAllText(path);
        // Resource paths have no extension: "Modules/GameConfig.json" becomes
        // "Modules/GameConfig".
        string resourcePath = relativePath[..^".json".Length];
        var random = new Random(StableSeed(relativePath));
        // The loads are synchronous, so they run on another thread; otherwise an endless loop
        // would also block the time limit.
        var run = Task.Run(() =>
        {
            for (int i = 0; i < CasesPerFile; i++)
            {
                string damaged = Damage(original, random);
                File.WriteAllText(path, damaged);
                LoadOrRefuse(content, resourcePath, relativePath + " case " + i + ": " + Shorten(damaged));
            }
        });
        Task finished = await Task.WhenAny(run, Task.Delay(HangLimit));
        Assert.True(finished == run, "loading damaged copies of " + relativePath + " did not finish; the loader may loop on one of them");
        // WhenAny does not rethrow a failure of the task it returns; this await brings out an
        // assertion raised in the loop.
        await run;
    }

    /// <summary>
    /// Returns normally for both accepted outcomes, a load or a proper refusal, and throws with the
    /// label otherwise. Each case gets its own world.
    /// </summary>
    private static void LoadOrRefuse(MutatedContent content, string resourcePath, string label)
    {
        using var world = new TestWorld();
        Resources.SetRoots(content.Resources);
        if (resourcePath is "Modules/SkinDatabase" or "ModuleRegistry")
        {
            // The skin database refers to skins built by code at start-up.
            SkinTemplates.RegisterSkins();
        }
        try
        {
            Resources.Load<EngineObject>(resourcePath);
        }
        catch (ContentException error)
        {
            // Just the folder is checked, because a damaged reference can make the loader fail in
            // a different file. If this assertion throws, the catch below does not intercept it,
            // since catch clauses of one try do not guard each other.
            Assert.True(error.FilePath.StartsWith(content.Resources, StringComparison.Ordinal), label + ": the error names no content file: " + error.Message);
        }
        catch (Exception other)
        {
            throw new Xunit.Sdk.XunitException(label + "\n" + other.GetType().Name + " instead of ContentException: " + other);
        }
    }

    /// <summary>
    /// One draw in six cuts the text short, one in six edits single characters, and the other four
    /// change the parsed tree.
    /// </summary>
    private static string Damage(string original, Random random)
    {
        switch (random.Next(6))
        {
            case 0:
                // The upper bound is exclusive, so at least one character is lost; the result may
                // be empty.
                return original[..random.Next(original.Length)];
            case 1:
            {
                var text = new StringBuilder(original);
                for (int n = random.Next(1, 4); n > 0 && text.Length > 0; n--)
                {
                    int at = random.Next(text.Length);
                    if (random.Next(2) == 0)
                    {
                        text.Remove(at, 1);
                    }
                    else
                    {
                        // The bound 14 is the number of characters in the string and must change
                        // with it.
                        text.Insert(at, "{}[]\",:0-e.\\tn"[random.Next(14)]);
                    }
                }
                return text.ToString();
            }
            default:
            {
                JsonNode root = JsonNode.Parse(original)!;
                for (int n = random.Next(1, 3); n > 0; n--)
                {
                    MutateTree(root, random);
                }
                return root.ToJsonString();
            }
        }
    }

    /// <summary>Replaces, removes or adds one value somewhere in the tree.</summary>
    private static void MutateTree(JsonNode root, Random random)
    {
        // Collected afresh on each call, since an earlier change may have added or dropped
        // containers. The root must be an object or array, or the list would be empty and the pick
        // would fail.
        var containers = new List<JsonNode>();
        Collect(root, containers);
        JsonNode target = containers[random.Next(containers.Count)];
        // Parsed anew each time because a JsonNode can have just one parent. The text "null" gives
        // a C# null, which is stored as JSON null.
        JsonNode? hostile = JsonNode.Parse(HostileJson[random.Next(HostileJson.Length)]);
        if (target is JsonObject obj)
        {
            var names = new List<string>();
            foreach (KeyValuePair<string, JsonNode?> member in obj)
            {
                names.Add(member.Key);
            }
            // A quarter of the draws add a member, a quarter remove one and half overwrite one; an
            // empty object can only gain a member.
            int choice = random.Next(4);
            if (names.Count == 0 || choice == 0)
            {
                obj["fuzz" + random.Next(3)] = hostile;
            }
            else if (choice == 1)
            {
                obj.Remove(names[random.Next(names.Count)]);
            }
            else
            {
                obj[names[random.Next(names.Count)]] = hostile;
            }
        }
        else if (target is JsonArray array)
        {
            if (array.Count == 0 || random.Next(3) == 0)
            {
                array.Add(hostile);
            }
            else
            {
                int at = random.Next(array.Count);
                array[at] = random.Next(2) == 0 ? hostile : array[at]?.DeepClone();
                if (random.Next(3) == 0)
                {
                    array.RemoveAt(random.Next(array.Count));
                }
            }
        }
    }

    /// <summary>
    /// Walks depth first and lists a container before its children; plain values and nulls are
    /// passed over.
    /// </summary>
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

    /// <summary>
    /// string.GetHashCode differs between processes in .NET, so the seed is computed by hand: "a"
    /// gives 17 * 31 + 97 = 624.
    /// </summary>
    private static int StableSeed(string text)
    {
        int seed = 17;
        foreach (char c in text)
        {
            seed = seed * 31 + c;
        }
        return seed;
    }

    /// <summary>
    /// Keeps failure labels readable by cutting the damaged text after 600 characters.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 600 ? text : text[..600] + "...";
}
