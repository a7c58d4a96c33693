using System.Runtime;

namespace TestSupport;

/// <summary>
/// Steady-state allocation checks on the test thread (<see cref="GC.GetAllocatedBytesForCurrentThread"/>, so other
/// threads and other tests never count). Work that allocates on every run allocates in every window. The process can
/// also charge a window once with bytes the measured work does not make: seen only in long or crowded runs on a
/// loaded machine, never alone (one 1 KB array in the last of four identical passes after three clean ones, 1.5 KB
/// once in 2400 engine sound frames); the runtime compiling code on this thread or collecting (a collection trims the
/// shared pools, which a later rent fills again) makes such charges. So a window that allocated is measured again:
/// the check answers 0 as soon as one window allocates nothing, and the bytes of the last window once three windows
/// free of the runtime's own work (no compile on this thread, no collection) all allocated, or the tries run out.
/// A budget check answers likewise with the first window within its budget. A first use that cannot be made again
/// is measured once, its bytes left unjudged when the runtime did its own work in it.
/// </summary>
internal static class SteadyState
{
    /// <summary>Quiet windows that must all allocate before the bytes are taken as the work's own.</summary>
    private const int QuietWindowsThatAllocate = 3;

    /// <summary>
    /// 0 when a window of <paramref name="window"/> allocated nothing on this thread; else the bytes of the last
    /// window measured. Make the delegate before the call, and run the work once before it (first calls compile).
    /// </summary>
    public static long AllocatedBytes(Action window, int tries = 12) => AllocatedBytesWithin(0, window, tries);

    /// <summary>
    /// As <see cref="AllocatedBytes(Action, int)"/> for a window that counts its own bytes (the work measured in parts,
    /// the steps between them not charged), the runtime's own work looked for over the whole window.
    /// </summary>
    public static long OwnAllocatedBytes(Func<long> window, int tries = 12) => OwnAllocatedBytesWithin(0, window, tries);

    /// <summary>
    /// For work that may allocate up to a budget: the bytes of the first window of <paramref name="window"/> that
    /// allocated no more than <paramref name="budget"/> on this thread; else, as for nothing, the bytes of the last
    /// window once three windows free of the runtime's own work all went over it, or the tries ran out.
    /// </summary>
    public static long AllocatedBytesWithin(long budget, Action window, int tries = 12) => OwnAllocatedBytesWithin(budget, () =>
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        window();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }, tries);

    /// <summary>
    /// As <see cref="AllocatedBytesWithin(long, Action, int)"/> for a window that counts its own bytes. A window may
    /// answer a difference (its work's bytes less a share measured beside it): one under 0 is measured again too.
    /// </summary>
    public static long OwnAllocatedBytesWithin(long budget, Func<long> window, int tries = 12)
    {
        long allocated = 0;
        var quiet = 0;
        for (var i = 0; i < tries; i++)
        {
            var compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            var collections = Collections();
            allocated = window();
            if (allocated >= 0 && allocated <= budget) return allocated;
            if (JitInfo.GetCompiledMethodCount(currentThread: true) == compiled && Collections() == collections && ++quiet >= QuietWindowsThatAllocate) break;
        }
        return allocated;
    }

    /// <summary>
    /// A first use that cannot be made again (what it sets up stays set up): its bytes on this thread, or null when it
    /// allocated while the runtime compiled on this thread or collected, so that the bytes may be the runtime's own.
    /// A use that allocated nothing answers 0 whatever the runtime did.
    /// </summary>
    public static long? FirstUseBytes(Action use)
    {
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        var collections = Collections();
        var before = GC.GetAllocatedBytesForCurrentThread();
        use();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var quiet = JitInfo.GetCompiledMethodCount(currentThread: true) == compiled && Collections() == collections;
        return allocated == 0 || quiet ? allocated : null;
    }

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
