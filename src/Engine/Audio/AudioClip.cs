namespace Engine;

/// <summary>
/// A sound: its name, length in seconds, channel count and sample rate. A clip read from a file keeps its asset
/// <see cref="Address"/> and the backend streams or loads the file; a clip made in code (<see cref="Create"/>) holds its
/// samples. Clips are shared: one clip plays on any number of sources at once.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, string? address, int sampleFrames, int channels, int frequency, float[]? samples)
    {
        Name = name;
        Address = address;
        SampleFrames = sampleFrames;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    /// <summary>The clip's name (the loader sets it to the resource name).</summary>
    public string Name { get; set; }

    /// <summary>The asset address it was read from, or null for a clip made in code.</summary>
    public string? Address { get; }

    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public int SampleFrames { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Frequency > 0 ? (float)SampleFrames / Frequency : 0f;

    /// <summary>Interleaved samples −1..1 of a clip made in code, else null.</summary>
    public float[]? Samples { get; }

    /// <summary>A clip over the given interleaved samples (copied), for tones made in code and tests.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has one or two channels");
        if (frequency is < 1000 or > 192_000) throw new ArgumentOutOfRangeException(nameof(frequency), $"sample rate {frequency} is not usable");
        return new AudioClip(name, null, samples.Length / channels, channels, frequency, samples.ToArray());
    }

    /// <summary>A clip of <paramref name="seconds"/> of silence (or a known length without samples, for timing only).</summary>
    public static AudioClip Silent(string name, float seconds, int channels = 1, int frequency = 44_100) =>
        new(name, null, (int)MathF.Round(Math.Max(0f, seconds) * frequency), channels, frequency, null);

    /// <summary>The description of a clip file, as a backend reads it.</summary>
    public static AudioClip FromFile(string name, string address, int sampleFrames, int channels, int frequency) =>
        new(name, address, Math.Max(0, sampleFrames), Math.Clamp(channels, 1, 8), Math.Max(1, frequency), null);

    /// <summary>
    /// The clip at an asset address through <see cref="Audio.Output"/>, or null when it is missing or unreadable
    /// (reported once by the output).
    /// </summary>
    public static AudioClip? Load(string address) => string.IsNullOrEmpty(address) ? null : Audio.Output.LoadClip(address);

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
