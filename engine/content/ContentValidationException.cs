namespace Dunmarrow.Engine;

/// <summary>Thrown by an asset's <c>OnLoaded</c> when a setting that read fine makes no sense for the asset (an empty
/// required table, an index past a table's end). The content loader turns it into a <see cref="ContentException"/>
/// at the JSON path of <see cref="Field"/> inside the asset.</summary>
public sealed class ContentValidationException : Exception
{
    /// <param name="field">The setting's JSON path relative to the asset: <c>levels</c>, <c>levels[2].templatePath</c>.</param>
    /// <param name="problem">What is wrong and how to fix it.</param>
    public ContentValidationException(string field, string problem)
        : base(field + ": " + problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(field);
        Field = field;
        Problem = problem;
    }

    public ContentValidationException()
    {
        Field = string.Empty;
        Problem = string.Empty;
    }

    public ContentValidationException(string message)
        : base(message)
    {
        Field = string.Empty;
        Problem = message;
    }

    public ContentValidationException(string message, Exception innerException)
        : base(message, innerException)
    {
        Field = string.Empty;
        Problem = message;
    }

    public string Field { get; }

    public string Problem { get; }
}
