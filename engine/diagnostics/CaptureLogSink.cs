/*
 * Stores each log entry in a list in the order it arrives, so that Contains, Messages and Entries
 * can look through them until Clear empties the list.
 */
namespace Dunmarrow.Engine;

/// <summary>Keeps every entry in memory; tests read them back.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    /// <summary>
    /// A live view, not a snapshot: later writes appear in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(LogLevel level, string message) => _entries.Add(new LogEntry(level, message));

    public bool Contains(LogLevel level, string message)
    {
        foreach (LogEntry entry in _entries)
        {
            if (entry.Level == level && entry.Message == message)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Runs lazily: the list is scanned while the caller enumerates, so a write or Clear midway
    /// makes the next step throw.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level)
    {
        foreach (LogEntry entry in _entries)
        {
            if (entry.Level == level)
            {
                yield return entry.Message;
            }
        }
    }

    public void Clear() => _entries.Clear();
}

/// <summary>One captured log entry.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
