namespace Engine;

/// <summary>One clip inside a <see cref="ClipAnimation"/>: its name there, time, speed and whether it plays.</summary>
public sealed class AnimationState
{
    private float _speed = 1f;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    /// <summary>The name the clip is played by in its component.</summary>
    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds since the clip started (not wrapped: a looping clip counts on).</summary>
    public float Time { get; set; }

    /// <summary>Playback rate (1 normal; 0 holds; negative runs backwards). NaN and infinities count as 1.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 1f;
    }

    public AnimationWrapMode WrapMode { get; set; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length => Clip.Length;

    /// <summary><see cref="Time"/> as a fraction of the length (0 for a clip of no length).</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = value * Length;
    }

    public bool IsPlaying { get; internal set; }

    /// <summary>The clip time to sample for the current <see cref="Time"/> under the wrap mode.</summary>
    internal float SampleTime => WrapMode switch
    {
        AnimationWrapMode.Loop => Length > 0f ? MathEx.Repeat(Time, Length) : 0f,
        AnimationWrapMode.PingPong => Length > 0f ? MathEx.PingPong(Time, Length) : 0f,
        _ => Math.Clamp(Time, 0f, Length),
    };
}
