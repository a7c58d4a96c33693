namespace Game.Tests;

/// <summary>
/// Steady-state allocation checks on the test thread. A window of work that allocates on every run shows in every
/// window; what the check leaves out is a single charge to a window that the work itself does not make. Such charges
/// were seen only in long or crowded runs on a loaded machine, never when the test ran alone: one 1 KB array in the
/// last of four identical passes after three clean ones, 1.5 KB once in 2400 engine sound frames. They come from the
/// process rather than the measured code, so a window is measured again, up to a few times, when it allocated.
/// </summary>
internal static class SteadyState
{
    /// <summary>
    /// The bytes the first window of <paramref name="window"/> that allocated nothing on this thread allocated (0), of
    /// up to <paramref name="tries"/> windows; else the bytes of the last one. Make the delegate before the call.
    /// </summary>
    public static long AllocatedBytes(Action window, int tries = 3)
    {
        long allocated = 0;
        for (int i = 0; i < tries; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0) return 0;
        }
        return allocated;
    }
}
