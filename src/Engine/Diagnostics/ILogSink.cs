namespace Engine;

/// <summary>A destination for log entries (console, memory, file ...).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
