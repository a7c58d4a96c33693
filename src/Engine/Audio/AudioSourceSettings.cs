namespace Engine;

/// <summary>How a spatial source's loudness falls with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full loudness up to the minimum distance, then minimum ÷ distance, held beyond the maximum distance.</summary>
    Logarithmic,

    /// <summary>Full loudness up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear,

    /// <summary><see cref="AudioSourceSettings.CustomRolloff"/> evaluated at distance ÷ maximum distance.</summary>
    Custom,
}

/// <summary>
/// Every setting of an <see cref="AudioSource"/> apart from its clip, as a value that can be copied from a template
/// source to another (<see cref="AudioSource.Settings"/>). Values are kept in range when applied to a source.
/// </summary>
public sealed record AudioSourceSettings
{
    public float Volume { get; init; } = 1f;

    /// <summary>Playback rate, 0..3 (1 normal).</summary>
    public float Pitch { get; init; } = 1f;

    public bool Loop { get; init; }

    public bool Mute { get; init; }

    /// <summary>Starts the clip whenever the source becomes active and enabled.</summary>
    public bool PlayOnAwake { get; init; }

    /// <summary>0 most important … 256 least; decides who keeps a voice when more sources play than voices exist.</summary>
    public int Priority { get; init; } = 128;

    /// <summary>Flat stereo place, −1 left … 1 right.</summary>
    public float PanStereo { get; init; }

    /// <summary>0 flat (2D) … 1 fully placed in the world (3D).</summary>
    public float SpatialBlend { get; init; }

    /// <summary>Recorded; there are no reverb zones.</summary>
    public float ReverbZoneMix { get; init; } = 1f;

    /// <summary>0 none … 5; pitch shifts with the speed towards or away from the listener (approximated).</summary>
    public float DopplerLevel { get; init; } = 1f;

    /// <summary>0..360 degrees; a wider spread narrows the spatial pan (approximated).</summary>
    public float Spread { get; init; }

    public float MinDistance { get; init; } = 1f;

    public float MaxDistance { get; init; } = 500f;

    public AudioRolloffMode RolloffMode { get; init; } = AudioRolloffMode.Logarithmic;

    /// <summary>Loudness 0..1 over distance ÷ maximum distance (0..1), for <see cref="AudioRolloffMode.Custom"/>.</summary>
    public KeyframeCurve? CustomRolloff { get; init; }

    /// <summary>The mixer group the source is heard through; null is the master.</summary>
    public AudioMixerGroup? OutputGroup { get; init; }

    /// <summary>
    /// The distance factor of these settings at <paramref name="distance"/> metres: 1 inside the minimum distance,
    /// then by the roll-off mode.
    /// </summary>
    public float Attenuation(float distance) => Rolloff(RolloffMode, CustomRolloff, MinDistance, MaxDistance, distance);

    /// <summary>The distance factor of a roll-off at <paramref name="distance"/> metres.</summary>
    public static float Rolloff(AudioRolloffMode mode, KeyframeCurve? curve, float minDistance, float maxDistance, float distance)
    {
        var min = MathF.Max(1e-4f, minDistance);
        var max = MathF.Max(min, maxDistance);
        if (!(distance > 0f)) distance = 0f;
        switch (mode)
        {
            case AudioRolloffMode.Linear:
                if (distance <= min) return 1f;
                return max <= min ? 0f : Math.Clamp((max - distance) / (max - min), 0f, 1f);
            case AudioRolloffMode.Custom:
                return curve is null ? 1f : Math.Clamp(curve.Evaluate(Math.Clamp(distance / max, 0f, 1f)), 0f, 1f);
            default:
                return min / Math.Clamp(distance, min, max);
        }
    }
}
