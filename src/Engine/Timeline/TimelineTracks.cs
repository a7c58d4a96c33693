using System.Numerics;

namespace Engine;

/// <summary>A span of a track, from <see cref="Start"/> for <see cref="Length"/> seconds.</summary>
public readonly record struct TimelineSpan(double Start, double Length)
{
    public double End => Start + Length;

    public bool Contains(double time) => time >= Start && time < End;
}

/// <summary>Keeps an object active inside its spans and inactive outside them (while the director runs).</summary>
public sealed class ActivationTrack(SceneObject target) : TimelineTrack
{
    public SceneObject Target { get; } = target ?? throw new ArgumentNullException(nameof(target));

    public List<TimelineSpan> Spans { get; } = new();

    /// <summary>Whether the object ends active when the director stops (default: as it was before the first span).</summary>
    public bool? ActiveAfterStop { get; set; }

    internal override void Evaluate(PlayableDirector director, double previous, double time, bool fire)
    {
        if (!EngineObject.Exists(Target)) return;
        bool on = false;
        foreach (var s in Spans) on |= s.Contains(time);
        Target.SetActive(on);
    }

    internal override void OnStop(PlayableDirector director)
    {
        if (ActiveAfterStop is { } active && EngineObject.Exists(Target)) Target.SetActive(active);
    }
}

/// <summary>One clip placed on a <see cref="ClipTrack"/>: played from <see cref="ClipIn"/> at <see cref="Speed"/> during its span.</summary>
public readonly record struct TimelineClip(TimelineSpan Span, AnimationClip Clip, float ClipIn = 0f, float Speed = 1f);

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
            if (!c.Span.Contains(time) && !(time >= c.Span.End && previous < c.Span.End)) continue;
            double local = Math.Min(time, c.Span.End) - c.Span.Start;
            float t = c.ClipIn + (float)local * c.Speed;
            if (c.Clip.WrapMode == AnimationWrapMode.Loop && c.Clip.Length > 0f) t = MathEx.Repeat(t, c.Clip.Length);
            c.Clip.Sample(Root, t);
        }
    }
}

/// <summary>A key of a <see cref="TransformTrack"/>: world pose at a time.</summary>
public readonly record struct TransformKey(double Time, Vector3 Position, Quaternion Rotation);

/// <summary>Moves a transform through keyed world poses (straight and shortest-way between keys, held beyond).</summary>
public sealed class TransformTrack(Transform target) : TimelineTrack
{
    public Transform Target { get; } = target ?? throw new ArgumentNullException(nameof(target));

    /// <summary>Keys in time order.</summary>
    public List<TransformKey> Keys { get; } = new();

    internal override void Evaluate(PlayableDirector director, double previous, double time, bool fire)
    {
        if (Keys.Count == 0 || !EngineObject.Exists(Target)) return;
        if (time <= Keys[0].Time) { Target.SetPositionAndRotation(Keys[0].Position, Keys[0].Rotation); return; }
        var last = Keys[^1];
        if (time >= last.Time) { Target.SetPositionAndRotation(last.Position, last.Rotation); return; }
        int i = 1;
        while (Keys[i].Time < time) i++;
        var a = Keys[i - 1];
        var b = Keys[i];
        float t = b.Time > a.Time ? (float)((time - a.Time) / (b.Time - a.Time)) : 1f;
        Target.SetPositionAndRotation(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }
}

/// <summary>Numbered signals: each reaches the director's <see cref="PlayableDirector.Signal"/> listeners once per pass.</summary>
public sealed class SignalTrack : TimelineTrack
{
    /// <summary>(time, number) marks; order does not matter.</summary>
    public List<(double Time, int Number)> Signals { get; } = new();

    internal override void Evaluate(PlayableDirector director, double previous, double time, bool fire)
    {
        if (!fire || time < previous) return;
        foreach (var (at, number) in Signals)
        {
            bool crossed = previous < 0 ? at >= 0 && at <= time : at > previous && at <= time;
            if (crossed) director.RaiseSignal(number);
        }
    }
}

/// <summary>
/// Switches between shots by cut: inside a shot's span its component (a camera) is enabled and every other shot's
/// is disabled. Outside all spans the shots keep their state.
/// </summary>
public sealed class CameraCutTrack : TimelineTrack
{
    public List<(TimelineSpan Span, Component Camera)> Shots { get; } = new();

    /// <summary>The shot enabled by the last evaluation, or null.</summary>
    public Component? Current { get; private set; }

    internal override void Evaluate(PlayableDirector director, double previous, double time, bool fire)
    {
        Component? live = null;
        foreach (var (span, cam) in Shots)
            if (span.Contains(time) && EngineObject.Exists(cam)) live = cam;
        if (live is null || ReferenceEquals(live, Current)) return;
        foreach (var (_, cam) in Shots)
            if (EngineObject.Exists(cam) && !ReferenceEquals(cam, live)) cam.Enabled = false;
        live.Enabled = true;
        Current = live;
    }

    internal override void OnStop(PlayableDirector director) => Current = null;
}
