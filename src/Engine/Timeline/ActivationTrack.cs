namespace Engine;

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
