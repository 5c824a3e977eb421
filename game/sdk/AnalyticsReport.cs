using System.Globalization;

namespace Dunmarrow.SDK;

/// <summary>The app's --stats output: per level, how often it was started, won, failed and abandoned, read from
/// the analytics store in a save directory. Reads only; never creates or changes the file.</summary>
public static class AnalyticsReport
{
    /// <summary>Writes the table to <paramref name="output"/>. Returns the exit code: 0 when the table (or the note
    /// that nothing was recorded yet) was written, 1 when the store exists but cannot be read (the reason is
    /// written). <paramref name="saveDirectory"/> is the directory of the preference store (--save-dir, or
    /// <see cref="Dunmarrow.Engine.PreferencePaths.DefaultDirectory()"/>).</summary>
    public static int Print(TextWriter output, string saveDirectory)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentException.ThrowIfNullOrEmpty(saveDirectory);
        string file = Path.Combine(Path.GetFullPath(saveDirectory), AnalyticsStore.FileName);
        List<AnalyticsEventRow> rows;
        try
        {
            using AnalyticsStore? store = AnalyticsStore.OpenExistingReadOnly(file);
            if (store is null)
            {
                output.WriteLine("No analytics events recorded yet: '" + file + "' does not exist.");
                return 0;
            }
            rows = store.ReadAll();
        }
        catch (AnalyticsStoreException error)
        {
            output.WriteLine("error: " + error.Message);
            return 1;
        }
        Write(output, file, rows);
        return 0;
    }

    /// <summary>The counts of one level.</summary>
    public sealed record LevelCounts(string Name)
    {
        public int Started { get; set; }

        public int Won { get; set; }

        /// <summary>Fails declared by the game; abandoned levels are counted apart.</summary>
        public int Failed { get; set; }

        public int Abandoned { get; set; }
    }

    /// <summary>Counts per progression name, in level order (level_002 before level_010 before level_1000).</summary>
    public static List<LevelCounts> Summarise(IReadOnlyList<AnalyticsEventRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var byName = new Dictionary<string, LevelCounts>(StringComparer.Ordinal);
        foreach (AnalyticsEventRow row in rows)
        {
            if (!byName.TryGetValue(row.Name, out LevelCounts? counts))
            {
                counts = new LevelCounts(row.Name);
                byName.Add(row.Name, counts);
            }
            switch (row.Status)
            {
                case ProgressionStatus.Start: counts.Started++; break;
                case ProgressionStatus.Complete: counts.Won++; break;
                case ProgressionStatus.Fail when row.Abandoned: counts.Abandoned++; break;
                case ProgressionStatus.Fail: counts.Failed++; break;
            }
        }
        var levels = new List<LevelCounts>(byName.Values);
        levels.Sort(CompareLevels);
        return levels;
    }

    private static void Write(TextWriter output, string file, List<AnalyticsEventRow> rows)
    {
        List<LevelCounts> levels = Summarise(rows);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "Analytics: {0} events in '{1}'", rows.Count, file));
        if (levels.Count == 0)
        {
            output.WriteLine("No levels played yet.");
            return;
        }
        int nameWidth = "Total".Length;
        foreach (LevelCounts level in levels)
        {
            nameWidth = Math.Max(nameWidth, level.Name.Length);
        }
        var total = new LevelCounts("Total");
        WriteLine(output, nameWidth, "Level", "Started", "Won", "Failed", "Abandoned");
        foreach (LevelCounts level in levels)
        {
            WriteCounts(output, nameWidth, level);
            total.Started += level.Started;
            total.Won += level.Won;
            total.Failed += level.Failed;
            total.Abandoned += level.Abandoned;
        }
        WriteCounts(output, nameWidth, total);
    }

    private static void WriteCounts(TextWriter output, int nameWidth, LevelCounts counts) =>
        WriteLine(output, nameWidth, counts.Name, Count(counts.Started), Count(counts.Won), Count(counts.Failed), Count(counts.Abandoned));

    private static string Count(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void WriteLine(TextWriter output, int nameWidth, string name, string started, string won, string failed, string abandoned) =>
        output.WriteLine(name.PadRight(nameWidth) + "  " + started.PadLeft(7) + "  " + won.PadLeft(5) + "  " + failed.PadLeft(6) + "  " + abandoned.PadLeft(9));

    private static int CompareLevels(LevelCounts a, LevelCounts b)
    {
        bool aIsLevel = TryLevelNumber(a.Name, out long aNumber);
        bool bIsLevel = TryLevelNumber(b.Name, out long bNumber);
        if (aIsLevel && bIsLevel && aNumber != bNumber)
        {
            return aNumber.CompareTo(bNumber);
        }
        if (aIsLevel != bIsLevel)
        {
            return aIsLevel ? -1 : 1;
        }
        return string.CompareOrdinal(a.Name, b.Name);
    }

    private static bool TryLevelNumber(string name, out long number)
    {
        const string prefix = "level_";
        number = 0;
        return name.StartsWith(prefix, StringComparison.Ordinal)
            && long.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }
}
