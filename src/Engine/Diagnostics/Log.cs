using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Severity of a log entry.</summary>
public enum LogType
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One entry as it reaches the log hook and the sinks.</summary>
public readonly record struct LogEntry(LogType Type, string Text, string StackTrace, object? Context);

/// <summary>
/// The engine log. Every entry goes to the registered sinks and to <see cref="LogReceived"/>.
/// Thread safe: entries may come from socket threads.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>Raised for every entry: type, text, stack trace (empty unless an exception or error).</summary>
    public static event Action<LogType, string, string>? LogReceived;

    /// <summary>Lowest type that is written; entries below it are dropped.</summary>
    public static LogType MinimumType { get; set; } = LogType.Info;

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Replaces every sink (tests use this to silence the console).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = sinks.ToArray();
    }

    public static void Info(string text, object? context = null) => Write(LogType.Info, text, string.Empty, context);

    /// <summary>An interpolated entry: its text is made only when info entries are written.</summary>
    public static void Info(ref LogText<InfoLevel> text)
    {
        if (text.Enabled) Write(LogType.Info, text.ToStringAndClear(), string.Empty, null);
    }

    public static void Warning(string text, object? context = null) => Write(LogType.Warning, text, string.Empty, context);

    /// <summary>An interpolated entry: its text is made only when warnings are written.</summary>
    public static void Warning(ref LogText<WarningLevel> text)
    {
        if (text.Enabled) Write(LogType.Warning, text.ToStringAndClear(), string.Empty, null);
    }

    public static void Error(string text, object? context = null) => Write(LogType.Error, text, new StackTrace(1, false).ToString(), context);

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty, context);

    public static void Write(LogType type, string text, string stackTrace, object? context)
    {
        if (type < MinimumType) return;
        var entry = new LogEntry(type, text, stackTrace, context);
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            try { sink.Write(entry); }
            catch { /* a failing sink must never take the caller down */ }
        }
        try { LogReceived?.Invoke(type, text, stackTrace); }
        catch { /* same for hook subscribers */ }
    }
}

/// <summary>The level an interpolated entry is written at, known to its text before anything is formatted.</summary>
public interface ILogLevel
{
    static abstract LogType Type { get; }
}

/// <summary>Info entries.</summary>
public readonly struct InfoLevel : ILogLevel
{
    public static LogType Type => LogType.Info;
}

/// <summary>Warnings.</summary>
public readonly struct WarningLevel : ILogLevel
{
    public static LogType Type => LogType.Warning;
}

/// <summary>The text of an interpolated entry at <typeparamref name="TLevel"/>, formatted only when that level is written.</summary>
[InterpolatedStringHandler]
public ref struct LogText<TLevel> where TLevel : ILogLevel
{
    private DefaultInterpolatedStringHandler _inner;

    public LogText(int literalLength, int formattedCount, out bool enabled)
    {
        Enabled = enabled = TLevel.Type >= Log.MinimumType;
        _inner = enabled ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public bool Enabled { get; }

    public void AppendLiteral(string value) => _inner.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment) => _inner.AppendFormatted(value, alignment);
    public void AppendFormatted<T>(T value, int alignment, string? format) => _inner.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => _inner.AppendFormatted(value);
    public void AppendFormatted(string? value) => _inner.AppendFormatted(value);
    public string ToStringAndClear() => _inner.ToStringAndClear();
}
