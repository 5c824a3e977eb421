namespace Dunmarrow.Engine;

/// <summary>The preference file could not be opened, read or written. The message names the file and what to do;
/// a write that throws this was not saved.</summary>
public sealed class PreferenceStoreException : IOException
{
    public PreferenceStoreException(string filePath, string message, Exception? innerException = null)
        : base(message, innerException)
    {
        FilePath = filePath;
    }

    public string FilePath { get; }
}
