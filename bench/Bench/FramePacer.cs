using System.Diagnostics;

namespace Bench;

/// <summary>Waits out the rest of a frame's slot as the game's frame limit does: a sleep for the bulk, a spin for the last millisecond.</summary>
internal static class FramePacer
{
    public static void WaitUntil(Stopwatch clock, TimeSpan due)
    {
        var left = due - clock.Elapsed;
        if (left > TimeSpan.FromMilliseconds(2)) Thread.Sleep(left - TimeSpan.FromMilliseconds(1));
        while (clock.Elapsed < due) Thread.SpinWait(20);
    }
}
