using System.Diagnostics;

namespace Bench;

/// <summary>Waits out the rest of a frame's slot as the game's frame limit does: a sleep for the bulk, a spin for the last millisecond.</summary>
internal static class FramePacer
{
    /// <param name="spinOnly">Spin for the whole wait: the slots of the game's pace without the cost of waking a thread
    /// that slept (on a loaded or virtual machine that cost, not the frame's work, decides the next frame's time).</param>
    public static void WaitUntil(Stopwatch clock, TimeSpan due, bool spinOnly = false)
    {
        var left = due - clock.Elapsed;
        if (!spinOnly && left > TimeSpan.FromMilliseconds(2)) Thread.Sleep(left - TimeSpan.FromMilliseconds(1));
        while (clock.Elapsed < due) Thread.SpinWait(20);
    }
}
