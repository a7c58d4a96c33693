using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Writes entries to a log file, one line each with its local time and type (an error's or exception's stack trace
/// indented under it). The file of the run before is kept beside it as "NAME.previous.EXT"; the file is the owner's
/// alone where the platform has modes. What is written reaches the disk within <see cref="FlushEvery"/>, an error or
/// exception at once. Past <see cref="MaxBytes"/> one line says so and nothing more is written, so a run that logs
/// without end cannot fill the disk. Thread safe; a failing disk loses lines, never the caller.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>How long written lines may wait in memory before they go to the file.</summary>
    public static readonly TimeSpan FlushEvery = TimeSpan.FromSeconds(1);

    /// <summary>The most a run's file takes.</summary>
    public const long DefaultMaxBytes = 64L << 20;

    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private readonly Timer _flusher;
    private readonly long _maxBytes;
    private long _written;
    private bool _full;
    private bool _disposed;

    private FileLogSink(string path, StreamWriter writer, long maxBytes)
    {
        Path = path;
        _writer = writer;
        _maxBytes = maxBytes;
        _flusher = new Timer(_ => Flush(), null, FlushEvery, FlushEvery);
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens <paramref name="path"/> for this run (its folder made when missing; an earlier file becomes the
    /// previous one); null, with <paramref name="problem"/> saying why, when it cannot be written.
    /// </summary>
    public static FileLogSink? Open(string path, out string? problem, long maxBytes = DefaultMaxBytes)
    {
        problem = null;
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            if (File.Exists(full)) File.Move(full, PreviousOf(full), overwrite: true);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            var writer = new StreamWriter(new FileStream(full, options), new UTF8Encoding(false)) { AutoFlush = false };
            return new FileLogSink(full, writer, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Where the file of the run before is kept: "game.log" beside "game.previous.log".</summary>
    public static string PreviousOf(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? string.Empty,
            System.IO.Path.GetFileNameWithoutExtension(path) + ".previous" + System.IO.Path.GetExtension(path));

    public void Write(in LogEntry entry)
    {
        var line = new StringBuilder(entry.Text.Length + 40)
            .Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(" [").Append(entry.Type).Append("] ").Append(entry.Text);
        if (entry.Type >= LogType.Error && !string.IsNullOrWhiteSpace(entry.StackTrace))
            foreach (var frame in entry.StackTrace.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                line.Append('\n').Append("    ").Append(frame);
        var text = line.ToString();
        lock (_gate)
        {
            if (_disposed || _full) return;
            try
            {
                _written += Encoding.UTF8.GetByteCount(text) + 1;
                if (_written > _maxBytes)
                {
                    _full = true;
                    _writer.WriteLine($"[Warning] the log reached {_maxBytes} bytes; nothing more of this run is written");
                    _writer.Flush();
                    return;
                }
                _writer.WriteLine(text);
                if (entry.Type >= LogType.Error) _writer.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // The line is lost; the game goes on.
            }
        }
    }

    /// <summary>Writes what waits in memory to the file.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            if (_disposed) return;
            try { _writer.Flush(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _flusher.Dispose();
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            try { _writer.Dispose(); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
    }
}
