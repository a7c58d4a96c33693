namespace Engine;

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
