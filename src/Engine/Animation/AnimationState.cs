namespace Engine;

/// <summary>
/// One clip inside a <see cref="ClipAnimation"/>: its name there, time, speed, weight and whether it plays.
/// Change states on the main thread only.
/// </summary>
public sealed class AnimationState
{
    private float _speed = 1f;
    private float _weight = 1f;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
        // The curves' channel map is sized with the state, so that a clip's first play mid-game (a racer's first
        // hit) binds without allocating.
        Binding.Channels = new int[clip.Curves.Count];
    }

    /// <summary>The name the clip is played by in its component.</summary>
    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds since the clip started (not wrapped: a looping clip counts on). Setting it seeks; events in between do not fire.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = float.IsFinite(value) ? value : 0f;
            Seeked = true;
        }
    }

    private float _time;

    /// <summary>Playback rate (1 normal; 0 holds; negative runs backwards). NaN and infinities count as 1.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Blend weight 0..1 against the other playing clips (1 when played; cross-fades move it).</summary>
    public float Weight
    {
        get => _weight;
        set
        {
            _weight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            FadeSpeed = 0f;
        }
    }

    public AnimationWrapMode WrapMode { get; set; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary>The clip's frame rate.</summary>
    public float FrameRate => Clip.FrameRate;

    /// <summary><see cref="Time"/> as a fraction of the length (0 for a clip of no length).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>
    /// True while the state plays (advances and writes its pose). Setting it true starts the state where its time
    /// stands, alongside any others; false stops it without rewinding.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value)
            {
                Queued = false;
                FreshStart = true;
            }
        }
    }

    private bool _enabled;

    /// <summary>Same as <see cref="Enabled"/>, read only.</summary>
    public bool IsPlaying => _enabled && !Queued;

    /// <summary>True for a state made by <see cref="ClipAnimation.PlayQueued"/>; it is removed when it stops.</summary>
    public bool IsQueuedClone { get; internal set; }

    /// <summary>A queued clone waiting for the others to finish.</summary>
    internal bool Queued;

    /// <summary>Set by a start: the first step also fires events at its start time.</summary>
    internal bool FreshStart;

    /// <summary>Set by a seek: the next step fires no events for the jump.</summary>
    internal bool Seeked;

    internal float FadeTarget;
    internal float FadeSpeed;
    internal bool StopWhenFaded;
    internal readonly ClipBinding Binding = new();

    internal void SetWeightRaw(float w) => _weight = w;

    internal void SetTimeRaw(float t) => _time = t;

    /// <summary>The clip time to sample for the current <see cref="Time"/> under the wrap mode.</summary>
    internal float SampleTime => WrapMode switch
    {
        AnimationWrapMode.Loop => Length > 0f ? MathEx.Repeat(Time, Length) : 0f,
        AnimationWrapMode.PingPong => Length > 0f ? MathEx.PingPong(Time, Length) : 0f,
        _ => Math.Clamp(Time, 0f, Length),
    };
}
