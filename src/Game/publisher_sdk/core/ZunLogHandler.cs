using System.Globalization;
using System.Text;
using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK logger's output: every line goes to the engine log, then is appended to the day's SDK log file
/// ("sdk_log_yyMMdd.log" in the persistent folder, fixed when the handler is made). A failed write loses the line only.
/// </summary>
public sealed class ZunLogHandler
{
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    private readonly string _logFilePath;
    private readonly object _lockObject = new();

    public ZunLogHandler(string? folder)
    {
        _logFilePath = string.IsNullOrEmpty(folder)
            ? string.Empty
            : Path.Combine(folder, "sdk_log_" + DateTime.Now.ToString("yyMMdd", CultureInfo.InvariantCulture) + ".log");
    }

    public string LogFilePath => _logFilePath;

    public void LogFormat(LogType level, object? context, string format, params object?[] args)
    {
        var message = string.Format(CultureInfo.InvariantCulture, format, args);
        Engine.Log.Write(level, message, string.Empty, context);
        Write(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", Now(), LevelName(level), message));
    }

    public void LogException(Exception exception, object? context)
    {
        Engine.Log.Exception(exception, context);
        Write(Now() + " " + exception.Message);
    }

    /// <summary>The level's name in a file line.</summary>
    public static string LevelName(LogType level) => level switch
    {
        LogType.Info => "Log",
        LogType.Warning => "Warning",
        LogType.Error => "Error",
        _ => "Exception",
    };

    private static string Now() => DateTime.Now.ToString(DateFormat, CultureInfo.InvariantCulture);

    private void Write(string line)
    {
        if (_logFilePath.Length == 0) return;
        lock (_lockObject)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_logFilePath)!);
                File.AppendAllText(_logFilePath, line + Environment.NewLine, Encoding.UTF8);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                // the line is lost; logging never stops the caller
            }
        }
    }
}
