namespace Engine;

/// <summary>
/// A playable of a fixed duration: tracks evaluated against one time line. Assets are data: one asset can be played
/// by several directors as long as its tracks' targets are shared (tracks hold their targets directly).
/// </summary>
public sealed class TimelineAsset
{
    private readonly List<TimelineTrack> _tracks = new();
    private float _duration;

    public TimelineAsset(string name, float duration)
    {
        Name = name ?? string.Empty;
        Duration = duration;
    }

    public string Name { get; set; }

    /// <summary>Seconds (never negative).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    public IReadOnlyList<TimelineTrack> Tracks => _tracks;

    /// <summary>Adds <paramref name="track"/>; tracks are evaluated in add order.</summary>
    public T Add<T>(T track) where T : TimelineTrack
    {
        ArgumentNullException.ThrowIfNull(track);
        _tracks.Add(track);
        return track;
    }
}

/// <summary>One track of a <see cref="TimelineAsset"/>.</summary>
public abstract class TimelineTrack
{
    /// <summary>Muted tracks are skipped.</summary>
    public bool Muted { get; set; }

    /// <summary>
    /// Brings the track's targets to <paramref name="time"/>; <paramref name="previous"/> is the time of the last
    /// evaluation (negative before the first) and <paramref name="fire"/> says whether one-off marks in between run.
    /// </summary>
    internal abstract void Evaluate(PlayableDirector director, double previous, double time, bool fire);

    /// <summary>The director stopped: put targets in their resting state.</summary>
    internal virtual void OnStop(PlayableDirector director) { }
}
