using System.Globalization;
using Engine.Raylib;

namespace Desktop;

/// <summary>
/// The process's memory in the log every so often, from a timer thread (<c>--memory-every</c>): resident memory with its
/// anonymous and file-backed parts (Linux's status file; none elsewhere), the managed heap after the last collection,
/// the room the collector holds committed, the collections so far, and the C library's heap (in use, the room its
/// arenas hold, of it free; glibc only). One line, "[Memory] ...", that the start-up
/// probe reads; it goes to the standard output directly (the log's listeners expect the main thread).
/// </summary>
public sealed class MemoryLog : IDisposable
{
    private readonly Timer _timer;

    public MemoryLog(TimeSpan every)
    {
        _timer = new Timer(_ => Write(), null, every, every);
    }

    /// <summary>The line as it is logged.</summary>
    public static string Line()
    {
        var c = CultureInfo.InvariantCulture;
        var info = GC.GetGCMemoryInfo();
        var (rss, anon, file) = Resident();
        var native = NativeHeap.Read() is { } n
            ? string.Create(c, $", native heap in use {Mb(n.InUse)} MB (arenas {Mb(n.Arenas)} MB, of it free {Mb(n.Free)} MB, mapped apart {Mb(n.Mapped)} MB)")
            : "";
        return string.Create(c,
            $"[Memory] resident {Mb(rss)} MB (anonymous {Mb(anon)} MB, file {Mb(file)} MB), managed heap {Mb(info.HeapSizeBytes)} MB (committed {Mb(info.TotalCommittedBytes)} MB, live {Mb(GC.GetTotalMemory(false))} MB), collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}{native}");

        static string Mb(long bytes) => bytes < 0 ? "?" : (bytes / 1048576.0).ToString("F1", CultureInfo.InvariantCulture);
    }

    /// <summary>Resident, anonymous and file-backed bytes from /proc/self/status; -1 each where it cannot be read.</summary>
    public static (long Resident, long Anonymous, long File) Resident()
    {
        long rss = -1, anon = -1, file = -1;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line);
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kb(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not Linux, or not readable: the managed figures stand alone.
        }
        return (rss, anon, file);

        static long Kb(string line)
        {
            var digits = line.AsSpan(line.IndexOf(':') + 1).Trim();
            int space = digits.IndexOf(' ');
            if (space > 0) digits = digits[..space];
            return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb * 1024 : -1;
        }
    }

    private static void Write()
    {
        try
        {
            Console.Out.WriteLine(Line());
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The log is closing with the process.
        }
    }

    public void Dispose() => _timer.Dispose();
}
