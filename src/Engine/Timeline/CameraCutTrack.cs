namespace Engine;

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
