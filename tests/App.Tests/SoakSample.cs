/*
 * Turns one space-separated line of name=value fields into a typed record for the soak test to
 * compare. Parse checks the "soak " prefix, gathers the fields in a dictionary and then fetches
 * each constructor argument by name through Field, Int and Counts. The order of fields in the line
 * is therefore free, and a name that Parse does not ask for is ignored. Numbers are read with the
 * invariant culture, so the machine's locale cannot change what a decimal point means.
 */
using System.Globalization;

namespace Dunmarrow.Tornado.Tests;

/// <summary>One line of the app's --soak-report: the state of the run at one level boundary.</summary>
internal sealed record SoakSample(
    int Level,
    string Phase,
    int Index,
    double Seconds,
    long Memory,
    long Live,
    int Objects,
    int Pooled,
    int Active,
    int Errors,
    IReadOnlyDictionary<string, int> Listeners,
    IReadOnlyDictionary<string, int> Saved)
{
    public bool IsLoad => Phase == "loaded";

    /// <summary>Live objects less the projectiles parked in their pools.</summary>
    public int InUse => Objects - Pooled;

    /// <summary>
    /// A level counts as finished whether it was won or lost; the soak test expects one such sample
    /// per level, numbered from 1 without gaps.
    /// </summary>
    public bool IsResult => Phase is "won" or "lost";

    /// <summary>Listeners of an event type; a bus not used yet has none.</summary>
    public int ListenersOf(string eventType) => Listeners.TryGetValue(eventType, out int count) ? count : 0;

    public static SoakSample Parse(string line)
    {
        const string prefix = "soak ";
        if (!line.StartsWith(prefix, StringComparison.Ordinal))
        {
            throw new FormatException("Not a soak report line: '" + line + "'");
        }
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in line[prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int equals = pair.IndexOf('=', StringComparison.Ordinal);
            // Catches both a missing '=' (-1) and an empty name (0). An empty value passes:
            // "listeners=" is valid and becomes an empty dictionary in Counts.
            if (equals <= 0)
            {
                throw new FormatException("Soak report field '" + pair + "' has no value in: '" + line + "'");
            }
            // Only the first '=' splits, so a value may contain more of them; a repeated name
            // keeps its last value.
            fields[pair[..equals]] = pair[(equals + 1)..];
        }

        return new SoakSample(
            Int(fields, "level", line),
            Field(fields, "phase", line),
            Int(fields, "index", line),
            double.Parse(Field(fields, "seconds", line), CultureInfo.InvariantCulture),
            long.Parse(Field(fields, "memory", line), CultureInfo.InvariantCulture),
            long.Parse(Field(fields, "live", line), CultureInfo.InvariantCulture),
            Int(fields, "objects", line),
            Int(fields, "pooled", line),
            Int(fields, "active", line),
            Int(fields, "errors", line),
            Counts(Field(fields, "listeners", line)),
            Counts(Field(fields, "saved", line)));
    }

    /// <summary>"name:count,name:count" (event-bus names may hold ':' of their own, so the last one splits).</summary>
    private static Dictionary<string, int> Counts(string list)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (string entry in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // "a:b:3" is stored as the name "a:b" with the count 3.
            int colon = entry.LastIndexOf(':');
            counts[entry[..colon]] = int.Parse(entry[(colon + 1)..], CultureInfo.InvariantCulture);
        }
        return counts;
    }

    private static string Field(Dictionary<string, string> fields, string name, string line)
        => fields.TryGetValue(name, out string? value) ? value : throw new FormatException("Soak report line has no '" + name + "': '" + line + "'");

    private static int Int(Dictionary<string, string> fields, string name, string line)
        => int.Parse(Field(fields, name, line), CultureInfo.InvariantCulture);
}
