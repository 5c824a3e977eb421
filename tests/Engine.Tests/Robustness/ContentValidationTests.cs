/*
 * Loads small JSON assets from a temporary content root and checks how the errors thrown by an
 * asset's own validation hook are reported. The hook names a setting relative to its own object,
 * and the loader turns that into a path from the document root, even when the asset is nested in
 * another. Each test opens a world first, then writes its content and registers the folder before
 * loading by name.
 */
using Dunmarrow.Engine.Tests.Content;
using Dunmarrow.Engine.Testing;
using Xunit;

namespace Dunmarrow.Engine.Tests.Robustness;

/// <summary>An asset's own validation of settings that read fine but make no sense is reported at the JSON path of
/// the setting, like any reading error.</summary>
public sealed class ContentValidationTests
{
    public static TheoryData<string, string, string> Invalid => new()
    {
        { "{'$type': 'ValidatedTable', 'entries': []}", "$.entries", "is empty" },
        { "{'$type': 'ValidatedTable', 'entries': [1, -2]}", "$.entries[1]", "is negative" },
        { "{'$type': 'ValidatedTableHolder', 'table': {'$type': 'ValidatedTable', 'entries': [3, 4, -5]}}", "$.table.entries[2]", "is negative" },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void Validation_failure_names_the_file_and_the_setting(string content, string jsonPath, string problem)
    {
        using var world = new TestWorld();
        using var root = new ContentRoot().Write("Tables/Broken", content);
        Resources.AddRoot(root.Directory);

        // Loading as the base type lets one test body serve both the table and its holder; the
        // '$type' in the JSON picks the class.
        var error = Assert.Throws<ContentException>(() => Resources.Load<Asset>("Tables/Broken"));

        Assert.Equal(root.FileOf("Tables/Broken"), error.FilePath);
        Assert.Equal(jsonPath, error.JsonPath);
        // Only a fragment is compared, since the full text also carries the offending number, as
        // in "is negative (-2)".
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.IsType<ContentValidationException>(error.InnerException);
    }

    [Fact]
    public void Valid_table_loads()
    {
        using var world = new TestWorld();
        using var root = new ContentRoot().Write("Tables/Good", "{'$type': 'ValidatedTable', 'entries': [0, 5]}");
        Resources.AddRoot(root.Directory);

        Assert.Equal(new[] { 0, 5 }, Resources.Load<ValidatedTable>("Tables/Good")!.entries);
    }

    public sealed class ValidatedTable : Asset
    {
        public int[] entries = Array.Empty<int>();

        protected override void OnLoaded()
        {
            if (entries.Length == 0)
            {
                throw new ContentValidationException("entries", "is empty; list at least one entry.");
            }
            for (int i = 0; i < entries.Length; i++)
            {
                // Zero passes, as the valid table [0, 5] relies on. For [1, -2] the loop stops at
                // i = 1 and names "entries[1]", which the loader reports as "$.entries[1]".
                if (entries[i] < 0)
                {
                    throw new ContentValidationException("entries[" + i + "]", "is negative (" + entries[i] + "); entries count things, use 0 or more.");
                }
            }
        }
    }

    public sealed class ValidatedTableHolder : Asset
    {
        public ValidatedTable? table;
    }
}
