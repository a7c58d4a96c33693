namespace Engine;

/// <summary>Writes entries to standard output / standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var line = $"[{entry.Type}] {entry.Text}";
        if (entry.Type >= LogType.Error) Console.Error.WriteLine(line);
        else Console.WriteLine(line);
    }
}
