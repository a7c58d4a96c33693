namespace Engine;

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
