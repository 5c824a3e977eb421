namespace Dunmarrow.Engine;

/// <summary>A content file could not be loaded: it names the file, the JSON path of the offending value
/// (<c>$.modules[2].levelFactor</c>) and what was expected there. Malformed JSON also carries its line and column.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string filePath, string jsonPath, string problem, Exception? innerException = null)
        : this(filePath, jsonPath, problem, null, null, innerException)
    {
    }

    public ContentException(string filePath, string jsonPath, string problem, int? line, int? column, Exception? innerException = null)
        : base(Compose(filePath, jsonPath, problem, line, column), innerException)
    {
        FilePath = filePath ?? string.Empty;
        JsonPath = jsonPath ?? string.Empty;
        Problem = problem ?? string.Empty;
        Line = line;
        Column = column;
    }

    /// <summary>The content file (or the registered resource path) that holds the fault.</summary>
    public string FilePath { get; }

    /// <summary>Where in the file: <c>$</c> is the root object.</summary>
    public string JsonPath { get; }

    /// <summary>What was wrong and what was expected, without the location.</summary>
    public string Problem { get; }

    /// <summary>One-based line of a syntax error, when known.</summary>
    public int? Line { get; }

    /// <summary>One-based column (in bytes) of a syntax error, when known.</summary>
    public int? Column { get; }

    private static string Compose(string filePath, string jsonPath, string problem, int? line, int? column)
    {
        string location = line.HasValue
            ? filePath + " (line " + line.Value + ", column " + (column ?? 0) + ")"
            : filePath;
        return string.IsNullOrEmpty(jsonPath) ? location + ": " + problem : location + " at " + jsonPath + ": " + problem;
    }
}
