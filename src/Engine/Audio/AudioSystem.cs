namespace Engine;

/// <summary>
/// Runs every playing <see cref="AudioSource"/>: once a frame, after the late-frame hooks and before drawing, it works
/// out each source's loudness, pan and pitch, advances its time by the scaled frame time, ends finished clips and
/// passes the rest to <see cref="Audio.Output"/>. At most <see cref="MaxVoices"/> sources hold a device voice; when more
/// play, the least important (highest <see cref="AudioSource.Priority"/> number) go on silently, keeping their time,
/// and looping ones get a voice back when one frees. Main thread only; a frame allocates nothing.
/// </summary>
public static class AudioSystem
{
    public const int DefaultMaxVoices = 64;

    private static readonly List<AudioSource> _active = new(DefaultMaxVoices);
    private static int _voices;
    private static int _maxVoices = DefaultMaxVoices;

    static AudioSystem() => StaticServices.Register(() =>
    {
        StopAll();
        _maxVoices = DefaultMaxVoices;
    });

    /// <summary>Device voices at most (1..256).</summary>
    public static int MaxVoices
    {
        get => _maxVoices;
        set => _maxVoices = Math.Clamp(value, 1, 256);
    }

    /// <summary>Sources playing or waiting on a delay.</summary>
    public static int ActiveCount => _active.Count;

    /// <summary>Sources holding a device voice.</summary>
    public static int VoiceCount => _voices;

    /// <summary>Advances every active source by <paramref name="dt"/> scaled seconds (the runtime calls this).</summary>
    public static void Step(float dt)
    {
        if (!(dt >= 0f)) dt = 0f;
        var listener = AudioListener.Active;
        var output = Audio.Output;
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var source = _active[i];
            if (!EngineObject.Exists(source) || !source.IsActiveAndEnabled)
            {
                RemoveAt(source, i);
                source.Stop();
                continue;
            }
            source.Mix(listener, dt);
            if (!source.Advance(dt))
            {
                RemoveAt(source, i);
                continue;
            }
            if (source.Voice.IsValid) source.VoiceOutput!.Update(source.Voice, source.EffectiveGain, source.EffectivePitch, source.EffectivePan);
            else if (!source.IsDelayed && source.Loop) GiveVoice(source, steal: false);
        }
        output.EndFrame();
    }

    /// <summary>Stops every source (scene changes, shutdown).</summary>
    public static void StopAll()
    {
        for (var i = _active.Count - 1; i >= 0; i--) _active[i].Stop();
        _active.Clear();
        _voices = 0;
    }

    internal static void Add(AudioSource source)
    {
        source.ActiveIndex = _active.Count;
        _active.Add(source);
        if (!source.IsDelayed) Started(source);
    }

    internal static void Remove(AudioSource source)
    {
        var i = source.ActiveIndex;
        if (i >= 0 && i < _active.Count && ReferenceEquals(_active[i], source)) RemoveAt(source, i);
        else ReleaseVoice(source);
    }

    /// <summary>A source's clip starts sounding now (at once, or when its delay ran out).</summary>
    internal static void Started(AudioSource source)
    {
        source.Mix(AudioListener.Active, 0f);
        GiveVoice(source, steal: true);
    }

    /// <summary>Takes every voice back from the current output (it is being replaced); sources go on silently.</summary>
    internal static void ReleaseVoices()
    {
        foreach (var source in _active) ReleaseVoice(source);
    }

    private static void GiveVoice(AudioSource source, bool steal)
    {
        if (source.Voice.IsValid || source.Clip is not { } clip) return;
        if (_voices >= _maxVoices)
        {
            if (!steal) return;
            AudioSource? weakest = null;
            foreach (var other in _active)
            {
                if (other.Voice.IsValid && (weakest is null || other.Priority > weakest.Priority)) weakest = other;
            }
            if (weakest is null || weakest.Priority <= source.Priority) return;
            ReleaseVoice(weakest);
        }
        var output = Audio.Output;
        var voice = output.Play(clip, source.EffectiveGain, source.EffectivePitch, source.EffectivePan, source.Loop, source.Time);
        if (!voice.IsValid) return;
        source.Voice = voice;
        source.VoiceOutput = output;
        _voices++;
    }

    private static void ReleaseVoice(AudioSource source)
    {
        if (!source.Voice.IsValid) return;
        var voice = source.Voice;
        source.Voice = default;
        _voices--;
        source.VoiceOutput!.Stop(voice);
        source.VoiceOutput = null;
    }

    private static void RemoveAt(AudioSource source, int index)
    {
        ReleaseVoice(source);
        var last = _active.Count - 1;
        if (index != last)
        {
            var moved = _active[last];
            _active[index] = moved;
            moved.ActiveIndex = index;
        }
        _active.RemoveAt(last);
        source.ActiveIndex = -1;
    }
}
