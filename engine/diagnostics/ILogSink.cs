namespace Dunmarrow.Engine;

/// <summary>Receives every log entry the engine writes. Sinks are called on the main thread.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
