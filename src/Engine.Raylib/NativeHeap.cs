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

    private static bool _unavailable = !OperatingSystem.IsLinux();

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
