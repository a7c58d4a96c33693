namespace Engine;

/// <summary>Finds the events a clip passes between two unwrapped times, once per pass.</summary>
internal static class ClipEventScan
{
    /// <summary>Most passes looked at for one step (a huge step does not spin).</summary>
    private const int MaxPasses = 64;

    /// <summary>
    /// The scanned window is shifted by this much, so that an event on a frame boundary (0.4 s reached by 24 steps
    /// of 1/60 s, which float rounding may leave a hair short) fires on that frame and not the next, and only once.
    /// </summary>
    private const float Slack = 1e-5f;

    /// <summary>
    /// Appends to <paramref name="output"/> the events of <paramref name="clip"/> whose time, placed on the unwrapped
    /// time line by <paramref name="mode"/>, lies in (<paramref name="from"/>, <paramref name="to"/>] (or
    /// [<paramref name="from"/>, …] with <paramref name="includeStart"/>, for the first step after a start). A
    /// backwards step scans [to, from) the same way.
    /// </summary>
    public static void Collect(AnimationClip clip, AnimationWrapMode mode, float from, float to, bool includeStart, List<AnimationEvent> output)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        float lo = MathF.Min(from, to), hi = MathF.Max(from, to);
        float length = clip.Length;
        if (length <= 0f || mode == AnimationWrapMode.Once || mode == AnimationWrapMode.ClampForever)
        {
            float end = MathF.Min(hi, length);
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].Time;
                if ((t > lo + Slack || (includeStart && t >= lo)) && t <= end + Slack) output.Add(events[i]);
            }
            return;
        }
        int first = (int)MathF.Floor(lo / length), last = (int)MathF.Floor((hi + Slack) / length);
        if (last - first > MaxPasses) first = last - MaxPasses;
        for (int pass = first; pass <= last; pass++)
        {
            bool backwards = mode == AnimationWrapMode.PingPong && (pass & 1) != 0;
            float passStart = pass * length;
            if (!backwards)
            {
                for (int i = 0; i < events.Count; i++) Test(events[i], passStart + events[i].Time, lo, hi, includeStart, output);
            }
            else
            {
                for (int i = events.Count - 1; i >= 0; i--) Test(events[i], passStart + length - events[i].Time, lo, hi, includeStart, output);
            }
        }
    }

    private static void Test(AnimationEvent e, float at, float lo, float hi, bool includeStart, List<AnimationEvent> output)
    {
        if ((at > lo + Slack || (includeStart && at >= lo)) && at <= hi + Slack) output.Add(e);
    }
}
