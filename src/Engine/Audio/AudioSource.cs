namespace Engine;

/// <summary>
/// Plays one sound clip (named by asset address) from its object through <see cref="Audio.Output"/>: play, stop,
/// whether it plays, volume, pitch, pan, loop and mute. Starting again stops the sound it was playing. Disabling the
/// component or deactivating its object stops the sound. Without a sound device nothing plays and
/// <see cref="IsPlaying"/> stays false.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioOutput? _output;
    private SoundHandle _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan = 0.5f;
    private bool _mute;

    /// <summary>Address of the clip under the asset folder ("Sound/horn"); takes effect at the next <see cref="Play"/>.</summary>
    public string? ClipAddress { get; set; }

    /// <summary>Volume 0..1 (clamped; NaN counts as 0); applies to the playing sound at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Playback rate (1 normal; kept above 0.01); applies at once.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
            if (_voice.IsValid) _output!.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>Stereo place from 0 (left) to 1 (right), 0.5 centre; applies at once.</summary>
    public float Pan
    {
        get => _pan;
        set
        {
            _pan = float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f);
            if (_voice.IsValid) _output!.SetPan(_voice, _pan);
        }
    }

    /// <summary>Silences the sound without stopping it.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Play the clip round and round until stopped; takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts the clip whenever the component becomes active and enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while the sound started by the last <see cref="Play"/> is still heard.</summary>
    public bool IsPlaying => _voice.IsValid && _output!.IsPlaying(_voice);

    /// <summary>Length of the clip in seconds, 0 when there is none or it cannot be read.</summary>
    public float ClipLength => string.IsNullOrEmpty(ClipAddress) ? 0f : Audio.Output.ClipLength(ClipAddress);

    /// <summary>
    /// Starts the clip (stopping the sound this source was playing). False when there is no clip, the component is not
    /// active and enabled, or nothing could play.
    /// </summary>
    public bool Play()
    {
        Stop();
        if (string.IsNullOrEmpty(ClipAddress) || !IsActiveAndEnabled) return false;
        _output = Audio.Output;
        _voice = _output.Play(ClipAddress, EffectiveVolume, _pitch, _pan, Loop);
        return _voice.IsValid;
    }

    /// <summary>Stops the sound; nothing when none plays.</summary>
    public void Stop()
    {
        if (!_voice.IsValid) return;
        var voice = _voice;
        _voice = default;
        _output!.Stop(voice);
    }

    public override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    public override void OnDisable() => Stop();

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void ApplyVolume()
    {
        if (_voice.IsValid) _output!.SetVolume(_voice, EffectiveVolume);
    }
}
