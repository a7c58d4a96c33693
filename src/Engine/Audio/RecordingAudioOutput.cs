namespace Engine;

/// <summary>
/// A sound output for tests: records every call and keeps each started sound "playing" until it is stopped or the
/// test ends it with <see cref="Finish"/>.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    /// <summary>One started sound with its current settings.</summary>
    public sealed class Voice
    {
        public required SoundHandle Handle { get; init; }
        public required string ClipAddress { get; init; }
        public float Volume { get; set; }
        public float Pitch { get; set; }
        public float Pan { get; set; }
        public bool Loop { get; init; }
        public bool Playing { get; set; } = true;
    }

    private readonly List<Voice> _voices = new();
    private int _nextId;

    public bool IsAvailable => true;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Every sound started, in order.</summary>
    public IReadOnlyList<Voice> Voices => _voices;

    /// <summary>Clip lengths answered by <see cref="ClipLength"/> (unknown clips: 0).</summary>
    public Dictionary<string, float> ClipLengths { get; } = new(StringComparer.Ordinal);

    /// <summary>Clip addresses that answer an invalid handle, as a missing clip would.</summary>
    public HashSet<string> MissingClips { get; } = new(StringComparer.Ordinal);

    /// <summary>Number of <see cref="Stop"/> calls for a sound that was playing.</summary>
    public int StopCount { get; private set; }

    public SoundHandle Play(string clipAddress, float volume = 1f, float pitch = 1f, float pan = 0.5f, bool loop = false)
    {
        if (MissingClips.Contains(clipAddress)) return default;
        var handle = new SoundHandle(++_nextId);
        _voices.Add(new Voice { Handle = handle, ClipAddress = clipAddress, Volume = volume, Pitch = pitch, Pan = pan, Loop = loop });
        return handle;
    }

    public void Stop(SoundHandle sound)
    {
        var v = Find(sound);
        if (v is null || !v.Playing) return;
        v.Playing = false;
        StopCount++;
    }

    public void StopAll()
    {
        foreach (var v in _voices) Stop(v.Handle);
    }

    public bool IsPlaying(SoundHandle sound) => Find(sound)?.Playing == true;

    public void SetVolume(SoundHandle sound, float volume)
    {
        if (Find(sound) is { } v) v.Volume = volume;
    }

    public void SetPitch(SoundHandle sound, float pitch)
    {
        if (Find(sound) is { } v) v.Pitch = pitch;
    }

    public void SetPan(SoundHandle sound, float pan)
    {
        if (Find(sound) is { } v) v.Pan = pan;
    }

    public float ClipLength(string clipAddress) => ClipLengths.TryGetValue(clipAddress, out var s) ? s : 0f;

    /// <summary>Ends a sound as if its clip had run out (not counted as a stop).</summary>
    public void Finish(SoundHandle sound)
    {
        if (Find(sound) is { } v) v.Playing = false;
    }

    private Voice? Find(SoundHandle sound)
    {
        if (!sound.IsValid) return null;
        foreach (var v in _voices)
            if (v.Handle == sound) return v;
        return null;
    }
}
