using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// Writes to the log what ends the process, before it ends: an exception no code caught, on any thread; a task whose
/// fault nobody observed (the process goes on); a fatal error of a native library; a signal that asks the process
/// to stop. Each entry names the place: the thread, and the method and source line the exception came from (the
/// whole stack follows in the entry's text, so the console shows it too).
/// </summary>
/// <remarks>
/// <see cref="Install"/> once at start-up (the desktop host does); later calls do nothing. Thread safe: the handlers
/// run on the faulting thread, the finalizer thread or a signal thread and only write to the log.
/// </remarks>
public static class CrashLog
{
    private static readonly Lock Gate = new();
    private static bool _installed;
    private static readonly List<PosixSignalRegistration> Signals = [];

    /// <summary>The heading every entry of this log starts with.</summary>
    public const string Heading = "[Crash]";

    /// <summary>Listens to unhandled exceptions, unobserved task faults and the stop signals.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (_installed) return;
            _installed = true;
            AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
            TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
            {
                try { Signals.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
                catch (PlatformNotSupportedException) { /* a platform without the signal */ }
            }
        }
    }

    internal static void OnUnhandledException(object? sender, UnhandledExceptionEventArgs args)
    {
        var ending = args.IsTerminating ? "The game ends: an exception nothing caught" : "An exception nothing caught";
        if (args.ExceptionObject is Exception ex) Exception(ending, ex);
        else Write($"{ending} ({args.ExceptionObject}) on {ThreadName()}", string.Empty);
    }

    internal static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        var fault = args.Exception.InnerExceptions.Count == 1 ? args.Exception.InnerExceptions[0] : args.Exception;
        Exception("A task failed and nobody looked at its fault", fault, thread: false);
        args.SetObserved();
    }

    private static void OnSignal(PosixSignalContext context) =>
        Write($"The game was asked to stop ({context.Signal}) on {ThreadName()}", string.Empty, LogType.Warning);

    /// <summary>Logs <paramref name="exception"/> as what ends the game, with its place (the frame loop's last catch uses it).</summary>
    public static void Exception(string what, Exception exception, bool thread = true)
    {
        var text = new StringBuilder(what);
        text.Append(": ").Append(exception.GetType().FullName).Append(": ").Append(exception.Message);
        text.Append(" (in ").Append(PlaceOf(exception));
        if (thread) text.Append(", on ").Append(ThreadName());
        text.Append(')');
        var stack = exception.ToString();
        text.Append('\n').Append(stack);
        Write(text.ToString(), stack, LogType.Exception);
    }

    /// <summary>A native library's fatal error (it ends the process right after): <paramref name="source"/> and its message.</summary>
    public static void Fatal(string source, string message) =>
        Write($"The game ends: a fatal error of {source}: {message} (on {ThreadName()})", new StackTrace(1, false).ToString());

    /// <summary>
    /// Where <paramref name="exception"/> was thrown: the first frame of the innermost exception that names a method,
    /// as "Type.Method" with the file and line when the symbols give them; "an unknown place" without any frame.
    /// </summary>
    public static string PlaceOf(Exception exception)
    {
        var inner = exception;
        while (inner.InnerException is not null) inner = inner.InnerException;
        foreach (var e in new[] { inner, exception })
        {
            var frames = new StackTrace(e, fNeedFileInfo: true).GetFrames();
            foreach (var frame in frames)
            {
                if (frame.GetMethod() is not { } method) continue;
                var place = $"{method.DeclaringType?.FullName ?? "?"}.{method.Name}";
                if (frame.GetFileName() is { Length: > 0 } file)
                    place += $" ({Path.GetFileName(file)}:{frame.GetFileLineNumber().ToString(CultureInfo.InvariantCulture)})";
                return place;
            }
        }
        return "an unknown place";
    }

    private static string ThreadName()
    {
        var t = Thread.CurrentThread;
        var name = string.IsNullOrEmpty(t.Name) ? (t.IsThreadPoolThread ? "a pool thread" : "a thread") : $"thread '{t.Name}'";
        return $"{name} #{Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture)}";
    }

    private static void Write(string text, string stack, LogType type = LogType.Error)
    {
        Log.Write(type, $"{Heading} {text}", stack, null);
        // The process may end right after this: what the console holds goes out now.
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
    }
}
