namespace Engine;

/// <summary>A sound started by <see cref="IAudioOutput.Play"/>; the default value refers to nothing.</summary>
public readonly record struct SoundHandle(int Id)
{
    public bool IsValid => Id != 0;
}

/// <summary>
/// Plays sound clips named by address: a file under the asset folder, with or without its extension
/// ("Sound/horn.ogg", "Sound/horn"). Every call is safe without a sound device: sounds then simply do not play.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when sound actually reaches a device.</summary>
    bool IsAvailable { get; }

    /// <summary>Master volume 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>
    /// Starts the clip. <paramref name="pan"/> runs from 0 (left) to 1 (right). Answers an invalid handle
    /// when nothing plays (no device, missing or unreadable clip: reported once per clip).
    /// </summary>
    SoundHandle Play(string clipAddress, float volume = 1f, float pitch = 1f, float pan = 0.5f, bool loop = false);

    void Stop(SoundHandle sound);

    void StopAll();

    bool IsPlaying(SoundHandle sound);

    void SetVolume(SoundHandle sound, float volume);

    void SetPitch(SoundHandle sound, float pitch);

    void SetPan(SoundHandle sound, float pan);

    /// <summary>Length of the clip in seconds, or 0 when it cannot be read.</summary>
    float ClipLength(string clipAddress);
}

/// <summary>The engine's sound output; silent until a backend installs a real one.</summary>
public static class Audio
{
    private static IAudioOutput _output = new SilentAudioOutput();

    public static IAudioOutput Output
    {
        get => _output;
        set => _output = value ?? new SilentAudioOutput();
    }
}

/// <summary>Plays nothing; stands in when there is no sound device and in headless runs.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAvailable => false;

    public float MasterVolume { get; set; } = 1f;

    public SoundHandle Play(string clipAddress, float volume = 1f, float pitch = 1f, float pan = 0.5f, bool loop = false) => default;

    public void Stop(SoundHandle sound) { }

    public void StopAll() { }

    public bool IsPlaying(SoundHandle sound) => false;

    public void SetVolume(SoundHandle sound, float volume) { }

    public void SetPitch(SoundHandle sound, float pitch) { }

    public void SetPan(SoundHandle sound, float pan) { }

    public float ClipLength(string clipAddress) => 0f;
}
