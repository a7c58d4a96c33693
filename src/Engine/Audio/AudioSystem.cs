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

    // The runtime's playing sources and the voices they hold: a runtime that ends stops its sources and gives their
    // voices back to the output.
    private sealed class State : IDisposable
    {
        public readonly List<AudioSource> Active = new(DefaultMaxVoices);
        public int Voices;
        public int MaxVoices = DefaultMaxVoices;

        public void Dispose() => StopAll(this);
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Device voices at most (1..256).</summary>
    public static int MaxVoices
    {
        get => S.MaxVoices;
        set => S.MaxVoices = Math.Clamp(value, 1, 256);
    }

    /// <summary>Sources playing or waiting on a delay.</summary>
    public static int ActiveCount => S.Active.Count;

    /// <summary>Sources holding a device voice.</summary>
    public static int VoiceCount => S.Voices;

    /// <summary>Advances every active source by <paramref name="dt"/> scaled seconds (the runtime calls this).</summary>
    public static void Step(float dt)
    {
        if (!(dt >= 0f)) dt = 0f;
        var s = S;
        var active = s.Active;
        var listener = AudioListener.Active;
        var output = Audio.Output;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var source = active[i];
            if (!EngineObject.Exists(source) || !source.IsActiveAndEnabled)
            {
                RemoveAt(s, source, i);
                source.Stop();
                continue;
            }
            source.Mix(listener, dt);
            if (!source.Advance(dt))
            {
                RemoveAt(s, source, i);
                continue;
            }
            if (source.Voice.IsValid) source.VoiceOutput!.Update(source.Voice, source.EffectiveGain, source.EffectivePitch, source.EffectivePan);
            else if (!source.IsDelayed && source.Loop) GiveVoice(s, source, steal: false);
        }
        output.EndFrame();
    }

    /// <summary>Stops every source (scene changes, shutdown).</summary>
    public static void StopAll() => StopAll(S);

    // Each source leaves the list before it stops, so its stop finds nothing more to take back here.
    private static void StopAll(State s)
    {
        var active = s.Active;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var source = active[i];
            RemoveAt(s, source, i);
            source.Stop();
        }
        active.Clear();
        s.Voices = 0;
    }

    internal static void Add(AudioSource source)
    {
        var s = S;
        source.ActiveIndex = s.Active.Count;
        s.Active.Add(source);
        if (!source.IsDelayed) Started(s, source);
    }

    internal static void Remove(AudioSource source)
    {
        var s = S;
        var i = source.ActiveIndex;
        if (i >= 0 && i < s.Active.Count && ReferenceEquals(s.Active[i], source)) RemoveAt(s, source, i);
        else ReleaseVoice(s, source);
    }

    /// <summary>A source's clip starts sounding now (at once, or when its delay ran out).</summary>
    internal static void Started(AudioSource source) => Started(S, source);

    private static void Started(State s, AudioSource source)
    {
        source.Mix(AudioListener.Active, 0f);
        GiveVoice(s, source, steal: true);
    }

    /// <summary>Takes every voice back from the current output (it is being replaced); sources go on silently.</summary>
    internal static void ReleaseVoices()
    {
        var s = S;
        foreach (var source in s.Active) ReleaseVoice(s, source);
    }

    private static void GiveVoice(State s, AudioSource source, bool steal)
    {
        if (source.Voice.IsValid || source.Clip is not { } clip) return;
        if (s.Voices >= s.MaxVoices)
        {
            if (!steal) return;
            AudioSource? weakest = null;
            foreach (var other in s.Active)
            {
                if (other.Voice.IsValid && (weakest is null || other.Priority > weakest.Priority)) weakest = other;
            }
            if (weakest is null || weakest.Priority <= source.Priority) return;
            ReleaseVoice(s, weakest);
        }
        var output = Audio.Output;
        var voice = output.Play(clip, source.EffectiveGain, source.EffectivePitch, source.EffectivePan, source.Loop, source.Time);
        if (!voice.IsValid) return;
        source.Voice = voice;
        source.VoiceOutput = output;
        s.Voices++;
    }

    private static void ReleaseVoice(State s, AudioSource source)
    {
        if (!source.Voice.IsValid) return;
        var voice = source.Voice;
        source.Voice = default;
        s.Voices--;
        source.VoiceOutput!.Stop(voice);
        source.VoiceOutput = null;
    }

    private static void RemoveAt(State s, AudioSource source, int index)
    {
        ReleaseVoice(s, source);
        var active = s.Active;
        var last = active.Count - 1;
        if (index != last)
        {
            var moved = active[last];
            active[index] = moved;
            moved.ActiveIndex = index;
        }
        active.RemoveAt(last);
        source.ActiveIndex = -1;
    }
}
