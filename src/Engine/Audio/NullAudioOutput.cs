namespace Engine;

/// <summary>
/// The output without a device: nothing sounds, but every voice is kept with its latest settings, so tests can see
/// what would be heard, and <see cref="Render"/> mixes the voices of clips made in code into PCM samples. Clips by
/// address are answered from <see cref="Clips"/>, else made up as silent clips of <see cref="ClipLengths"/> (or
/// <see cref="DefaultClipLength"/>) seconds, except addresses in <see cref="MissingClips"/>.
/// </summary>
public sealed class NullAudioOutput : IAudioOutput
{
    /// <summary>One voice with its current settings.</summary>
    public sealed class Voice
    {
        public SoundHandle Handle { get; internal set; }
        public AudioClip Clip { get; internal set; } = null!;
        public string ClipAddress => Clip.Address ?? Clip.Name;
        public float Gain { get; set; }
        public float Pitch { get; set; }
        public float Pan { get; set; }
        public bool Loop { get; internal set; }
        public bool Playing { get; set; } = true;

        /// <summary>Held by the history: its record is not reused until it leaves it.</summary>
        internal bool InHistory { get; set; }

        /// <summary>Position in the clip in seconds, advanced by <see cref="Render"/> only.</summary>
        public double Position { get; set; }
    }

    private readonly VoiceHistory _voices = new();
    private readonly Stack<Voice> _free = new();
    private readonly Dictionary<int, Voice> _live = new();
    private readonly Dictionary<string, AudioClip?> _loaded = new(StringComparer.Ordinal);
    private int _nextId;
    private bool _reserved;

    /// <summary>False: nothing reaches a device.</summary>
    public bool IsAvailable => false;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>
    /// How many started voices <see cref="Voices"/> keeps, the oldest dropped first (1,024). At 0 it keeps none. The
    /// history and the voice records are made at the first play, as many as it keeps plus
    /// <see cref="ReservedVoices"/>; a record dropped from the history and stopped is reused by a later play, so plays
    /// allocate nothing after the first, whatever the history keeps.
    /// </summary>
    public int KeptVoices
    {
        get => _voices.Capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            foreach (var dropped in _voices.Resize(value))
                if (!dropped.Playing) _free.Push(dropped);
            if (_reserved) Reserve();
        }
    }

    /// <summary>Voice records made beyond the history's (as many as sound together in a busy race).</summary>
    public const int ReservedVoices = 128;

    /// <summary>Voices started, in order (the oldest dropped past <see cref="KeptVoices"/>).</summary>
    public IReadOnlyList<Voice> Voices => _voices;

    /// <summary>Voices still sounding.</summary>
    public int LiveCount => _live.Count;

    /// <summary>Clips answered for these addresses.</summary>
    public Dictionary<string, AudioClip> Clips { get; } = new(StringComparer.Ordinal);

    /// <summary>Lengths of made-up clips by address.</summary>
    public Dictionary<string, float> ClipLengths { get; } = new(StringComparer.Ordinal);

    /// <summary>Addresses that answer no clip, as a missing file would.</summary>
    public HashSet<string> MissingClips { get; } = new(StringComparer.Ordinal);

    public float DefaultClipLength { get; set; } = 1f;

    /// <summary>Stops of voices that were sounding.</summary>
    public int StopCount { get; private set; }

    public AudioClip? LoadClip(string address)
    {
        if (string.IsNullOrEmpty(address) || MissingClips.Contains(address)) return null;
        if (Clips.TryGetValue(address, out var known)) return known;
        if (_loaded.TryGetValue(address, out var held)) return held;
        var length = ClipLengths.TryGetValue(address, out var s) ? s : DefaultClipLength;
        var clip = AudioClip.FromFile(Path.GetFileNameWithoutExtension(address), address, (int)MathF.Round(length * 44_100), 1, 44_100);
        _loaded[address] = clip;
        return clip;
    }

    public SoundHandle Play(AudioClip clip, float gain, float pitch, float pan, bool loop, float startTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_reserved) Reserve();
        var handle = new SoundHandle(++_nextId);
        Voice voice;
        if (_free.TryPop(out var reused))
        {
            voice = reused;
            voice.Handle = handle;
            voice.Clip = clip;
            voice.Loop = loop;
            voice.Playing = true;
        }
        else
        {
            voice = new Voice { Handle = handle, Clip = clip, Loop = loop };
        }
        voice.Gain = gain;
        voice.Pitch = pitch;
        voice.Pan = pan;
        voice.Position = startTime;
        // The oldest voice leaves the history; its record is free once it has stopped.
        if (_voices.Add(voice) is { Playing: false } dropped) _free.Push(dropped);
        _live[handle.Id] = voice;
        return handle;
    }

    public void Update(SoundHandle voice, float gain, float pitch, float pan)
    {
        if (!_live.TryGetValue(voice.Id, out var v)) return;
        v.Gain = gain;
        v.Pitch = pitch;
        v.Pan = pan;
    }

    public void Stop(SoundHandle voice)
    {
        if (!_live.Remove(voice.Id, out var v)) return;
        v.Playing = false;
        StopCount++;
        if (!v.InHistory) _free.Push(v);
    }

    public void StopAll()
    {
        foreach (var v in _live.Values)
        {
            v.Playing = false;
            StopCount++;
            if (!v.InHistory) _free.Push(v);
        }
        _live.Clear();
    }

    public void EndFrame() { }

    /// <summary>Records for every voice the history keeps and <see cref="ReservedVoices"/> more, and room for them to sound together.</summary>
    private void Reserve()
    {
        _reserved = true;
        int records = _voices.Capacity + ReservedVoices;
        _live.EnsureCapacity(ReservedVoices * 2);
        _free.EnsureCapacity(records);
        while (_free.Count + _live.Count + _voices.Count < records) _free.Push(new Voice { Playing = false });
    }

    /// <summary>The voice of a handle, or null.</summary>
    public Voice? Find(SoundHandle handle) => _live.GetValueOrDefault(handle.Id);

    /// <summary>
    /// Mixes the sounding voices of clips that hold samples into <paramref name="stereo"/> (interleaved left, right,
    /// overwritten) at <paramref name="sampleRate"/>, advancing their positions. Pan is a linear balance: the far side
    /// falls to 0 at full pan, the near side stays at the gain.
    /// </summary>
    public void Render(Span<float> stereo, int sampleRate)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        foreach (var v in _live.Values)
        {
            var samples = v.Clip.Samples;
            if (samples is null || v.Clip.SampleFrames == 0) continue;
            var channels = v.Clip.Channels;
            var left = v.Gain * MasterVolume * Math.Min(1f, 1f - v.Pan);
            var right = v.Gain * MasterVolume * Math.Min(1f, 1f + v.Pan);
            var step = (double)v.Pitch * v.Clip.Frequency / sampleRate;
            var pos = v.Position * v.Clip.Frequency;
            for (var f = 0; f < frames; f++)
            {
                if (pos >= v.Clip.SampleFrames)
                {
                    if (!v.Loop) break;
                    pos %= v.Clip.SampleFrames;
                }
                var i = (int)pos * channels;
                var l = samples[i];
                var r = channels > 1 ? samples[i + 1] : l;
                stereo[f * 2] += l * left;
                stereo[f * 2 + 1] += r * right;
                pos += step;
            }
            v.Position = pos / v.Clip.Frequency;
        }
    }
}
