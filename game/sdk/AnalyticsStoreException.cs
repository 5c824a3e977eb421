namespace Dunmarrow.SDK;

/// <summary>The analytics store file cannot be opened, read or written; the message names the file and the fix.</summary>
public sealed class AnalyticsStoreException : Exception
{
    public AnalyticsStoreException(string filePath, string message, Exception? inner = null)
        : base(message, inner)
    {
        FilePath = filePath;
    }

    public string FilePath { get; }
}
