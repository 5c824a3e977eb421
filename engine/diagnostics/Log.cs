namespace Dunmarrow.Engine;

/// <summary>The engine's log: info, warning and error entries fanned out to pluggable sinks.
/// With no sink added, entries go to the console.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly ConsoleLogSink DefaultSink = new();

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink) => Sinks.Remove(sink);

    /// <summary>Removes every sink; the console sink is used again until one is added.</summary>
    public static void ClearSinks() => Sinks.Clear();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception at error level with its type, message and stack trace.</summary>
    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Error, exception.ToString());
    }

    public static void Write(LogLevel level, string message)
    {
        if (Sinks.Count == 0)
        {
            DefaultSink.Write(level, message);
            return;
        }
        for (int i = 0; i < Sinks.Count; i++)
        {
            Sinks[i].Write(level, message);
        }
    }
}
