namespace Engine;

/// <summary>
/// Where sound goes: a device, or nothing. The engine decides what plays and for how long (<see cref="AudioSource"/>,
/// <see cref="AudioSystem"/>); an output only sounds voices, one per playing source, and is told each frame their
/// loudness, pitch and pan. Every call is safe without a device. Main thread only.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True when sound actually reaches a device.</summary>
    bool IsAvailable { get; }

    /// <summary>Device volume 0..1, on top of the mixer's master group.</summary>
    float MasterVolume { get; set; }

    /// <summary>
    /// The clip at an asset address ("Sound/horn", with or without extension) with its length, channels and rate,
    /// or null when it is missing or unreadable (reported once per address). Answers the same clip for the same address.
    /// </summary>
    AudioClip? LoadClip(string address);

    /// <summary>
    /// Starts a voice of <paramref name="clip"/> at <paramref name="startTime"/> seconds into it. Gain 0..1, pitch
    /// 0..3, pan −1 (left) … 1 (right). Answers an invalid handle when nothing sounds (no device, unreadable clip).
    /// </summary>
    SoundHandle Play(AudioClip clip, float gain, float pitch, float pan, bool loop, float startTime = 0f);

    /// <summary>New loudness, pitch and pan of a voice (each frame).</summary>
    void Update(SoundHandle voice, float gain, float pitch, float pan);

    void Stop(SoundHandle voice);

    void StopAll();

    /// <summary>Once a frame after the updates: keeps streams fed and loops going.</summary>
    void EndFrame();
}
