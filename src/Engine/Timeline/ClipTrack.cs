/*
 * Poses one root from the clips whose spans cover the time, sampled in list order, so an
 * overlapping later clip is applied last.
 */
namespace Engine;

/// <summary>Samples animation clips on a root transform; a clip's events do not fire from a timeline.</summary>
public sealed class ClipTrack(Transform root) : TimelineTrack
{
    public Transform Root { get; } = root ?? throw new ArgumentNullException(nameof(root));

    public List<TimelineClip> Clips { get; } = new();

    internal override void Evaluate(PlayableDirector director, double previous, double time, bool fire)
    {
        if (!EngineObject.Exists(Root)) return;
        foreach (var c in Clips)
        {
            // Stepping past the end still samples once, at the end: for span 1 to 3, moving from
            // 2.9 to 3.2 uses local time 2.
            if (!c.Span.Contains(time) && !(time >= c.Span.End && previous < c.Span.End)) continue;
            double local = Math.Min(time, c.Span.End) - c.Span.Start;
            float t = c.ClipIn + (float)local * c.Speed;
            if (c.Clip.WrapMode == AnimationWrapMode.Loop && c.Clip.Length > 0f) t = MathEx.Repeat(t, c.Clip.Length);
            c.Clip.Sample(Root, t);
        }
    }
}
