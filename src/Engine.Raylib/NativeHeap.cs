using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The C library's own accounting of its heap (glibc's <c>mallinfo2</c>, Linux only): bytes in use by live native
/// allocations, the room its arenas hold from the system, and the large blocks it maps apart. In use growing is a
/// native leak; only the room growing is the heap keeping freed room. <see cref="Trim"/> gives the free room back.
/// </summary>
public static partial class NativeHeap
{
    public readonly record struct Figures(long InUse, long Arenas, long Mapped, long Free);

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 MallInfo();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    // glibc's mallopt parameters.
    private const int M_MMAP_THRESHOLD = -3;
    private const int M_ARENA_MAX = -8;

    /// <summary>Blocks from this size on are mapped apart and given back to the system when freed (see <see cref="Configure"/>).</summary>
    public const int MapApartFrom = 1 << 20;

    /// <summary>The arenas the heap may keep for the program's threads (see <see cref="Configure"/>).</summary>
    public const int ArenaCount = 4;

    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>
    /// Sets how the C library keeps its heap for a long-running desktop client, once at the program's start (glibc
    /// only; elsewhere nothing). A block of <see cref="MapApartFrom"/> or more (a texture's or a mesh's copy, the
    /// driver's larger buffers) is mapped apart and goes back to the system when freed: by default the threshold rises
    /// to the largest block freed so far, so after the first race such blocks come from the arenas and their freed room
    /// stays there, scattered between live ones, race after race. The threads share at most <see cref="ArenaCount"/>
    /// arenas instead of up to eight a core, each keeping free room of its own. True when both were taken.
    /// </summary>
    public static bool Configure()
    {
        if (_unavailable) return false;
        try
        {
            return MallOpt(M_MMAP_THRESHOLD, MapApartFrom) == 1 & MallOpt(M_ARENA_MAX, ArenaCount) == 1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

    /// <summary>The heap's figures, or null where the C library has no such accounting (not glibc, not Linux).</summary>
    public static Figures? Read()
    {
        if (_unavailable) return null;
        try
        {
            var m = MallInfo();
            return new Figures((long)(m.Uordblks + m.Hblkhd), (long)m.Arena, (long)m.Hblkhd, (long)m.Fordblks);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _unavailable = true;
            return null;
        }
    }

    private static readonly BackgroundTrim _background = new();

    /// <summary>Trims done by <see cref="TrimOffFrame"/> so far.</summary>
    public static int TrimsOffFrame => Volatile.Read(ref _background.Done);

    /// <summary>
    /// Starts a <see cref="Trim"/> on a worker thread unless one is still running, so that the frame that asks does
    /// not wait for the heap's walk (1 to 4 ms a trim in a race's window); false when none was started. The C library
    /// takes each arena's lock while it trims it, so the game's allocations stay safe meanwhile.
    /// </summary>
    public static bool TrimOffFrame()
    {
        if (_unavailable || Interlocked.CompareExchange(ref _background.Running, 1, 0) != 0) return false;
        ThreadPool.UnsafeQueueUserWorkItem(_background, preferLocal: false);
        return true;
    }

    // One kept work item: a start makes nothing.
    private sealed class BackgroundTrim : IThreadPoolWorkItem
    {
        public int Running;
        public int Done;

        public void Execute()
        {
            try
            {
                Trim();
            }
            finally
            {
                Interlocked.Increment(ref Done);
                Volatile.Write(ref Running, 0);
            }
        }
    }

    /// <summary>Gives the heap's free room back to the system (glibc's <c>malloc_trim</c>); false where there is none to give or no such call.</summary>
    public static bool Trim()
    {
        if (_unavailable) return false;
        try
        {
            return MallocTrim(0) != 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }
}
