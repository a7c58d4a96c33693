using Raylib_cs;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Sound through Raylib's audio device, one voice per playing source. Short clips are loaded once and each voice plays
/// its own alias of them, so one clip sounds on many sources at once; clips longer than <see cref="StreamAfterSeconds"/>
/// are streamed from their file, one stream per voice. Loudness, pitch and pan are set each frame by the engine.
/// Clip lengths are read from the file even without a device, so timing never depends on one. When no device opens,
/// every voice call is a silent no-op. Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Clips at least this long are streamed rather than loaded whole.</summary>
    public const float StreamAfterSeconds = 12f;

    private readonly Func<string, string?> _resolve;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _paths = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioClip, Sound?> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextId;
    private float _master = 1f;

    private sealed class Voice
    {
        public Sound Alias;
        public Music Stream;
        public bool IsStream;
        public bool Loop;
    }

    private RaylibAudioOutput(Func<string, string?> resolve, bool available)
    {
        _resolve = resolve;
        IsAvailable = available;
    }

    /// <summary>
    /// Opens the default sound device. On Linux a machine with neither a sound card nor a sound server
    /// is detected up front, so no device is probed (and no driver noise printed).
    /// </summary>
    public static RaylibAudioOutput Open() => Open(address =>
        // Content bundles are named by their full path; everything else is an asset address.
        Path.IsPathRooted(address) ? (File.Exists(address) ? address : null) : AssetFiles.Find(address, AssetFiles.SoundExtensions));

    /// <param name="resolve">Turns a clip address into a file path, or null when there is no such file.</param>
    public static RaylibAudioOutput Open(Func<string, string?> resolve)
    {
        if (OperatingSystem.IsLinux() && !LinuxHasSound())
        {
            Log.Info("No sound device found; sounds are silent.");
            return new RaylibAudioOutput(resolve, false);
        }
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) Log.Warning("The sound device could not be opened; sounds are silent.");
        return new RaylibAudioOutput(resolve, ready);
    }

    public bool IsAvailable { get; private set; }

    /// <summary>Voices sounding now.</summary>
    public int VoiceCount => _voices.Count;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            if (IsAvailable) Raylib.SetMasterVolume(_master);
        }
    }

    public AudioClip? LoadClip(string address)
    {
        if (string.IsNullOrEmpty(address)) return null;
        if (_clips.TryGetValue(address, out var held)) return held;
        AudioClip? clip = null;
        var path = _resolve(address);
        if (path is null) Log.Warning($"Sound clip '{address}' not found under {Assets.Root}.");
        else
        {
            // Decoding needs no device: lengths are right even when nothing sounds.
            var wave = Raylib.LoadWave(path);
            if (wave.SampleCount > 0 && wave.SampleRate > 0)
            {
                clip = AudioClip.FromFile(Path.GetFileNameWithoutExtension(path), address, (int)wave.SampleCount, (int)wave.Channels, (int)wave.SampleRate);
                _paths[address] = path;
            }
            else Log.Error($"Sound clip '{address}' at {path} could not be read.");
            Raylib.UnloadWave(wave);
        }
        _clips[address] = clip;
        return clip;
    }

    public SoundHandle Play(AudioClip clip, float gain, float pitch, float pan, bool loop, float startTime = 0f)
    {
        if (!IsAvailable || clip is null) return default;
        Voice voice;
        if (clip.Address is { } address && clip.Length >= StreamAfterSeconds && _paths.TryGetValue(address, out var path))
        {
            var stream = Raylib.LoadMusicStream(path);
            if (stream.FrameCount == 0) return default;
            stream.Looping = loop;
            voice = new Voice { Stream = stream, IsStream = true, Loop = loop };
            Raylib.PlayMusicStream(stream);
            if (startTime > 0f) Raylib.SeekMusicStream(stream, startTime);
        }
        else
        {
            if (Loaded(clip) is not { } sound) return default;
            voice = new Voice { Alias = Raylib.LoadSoundAlias(sound), Loop = loop };
            Raylib.PlaySound(voice.Alias);
        }
        var id = ++_nextId;
        _voices[id] = voice;
        Apply(voice, gain, pitch, pan);
        return new SoundHandle(id);
    }

    public void Update(SoundHandle voice, float gain, float pitch, float pan)
    {
        if (_voices.TryGetValue(voice.Id, out var v)) Apply(v, gain, pitch, pan);
    }

    public void Stop(SoundHandle voice)
    {
        if (_voices.Remove(voice.Id, out var v)) Unload(v);
    }

    public void StopAll()
    {
        foreach (var voice in _voices.Values) Unload(voice);
        _voices.Clear();
    }

    /// <summary>Feeds the streams and restarts looping one-shot voices that ran out.</summary>
    public void EndFrame()
    {
        foreach (var voice in _voices.Values)
        {
            if (voice.IsStream) Raylib.UpdateMusicStream(voice.Stream);
            else if (voice.Loop && !Raylib.IsSoundPlaying(voice.Alias)) Raylib.PlaySound(voice.Alias);
        }
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        StopAll();
        foreach (var sound in _sounds.Values) if (sound is { } s) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        IsAvailable = false;
    }

    private static void Apply(Voice voice, float gain, float pitch, float pan)
    {
        gain = Math.Clamp(gain, 0f, 1f);
        // Raylib cannot hold a sound still: a pitch of 0 plays as slowly as it can.
        pitch = Math.Clamp(pitch, 0.01f, 3f);
        // Raylib's pan runs from 1 (left) to 0 (right).
        var rlPan = (1f - Math.Clamp(pan, -1f, 1f)) * 0.5f;
        if (voice.IsStream)
        {
            Raylib.SetMusicVolume(voice.Stream, gain);
            Raylib.SetMusicPitch(voice.Stream, pitch);
            Raylib.SetMusicPan(voice.Stream, rlPan);
        }
        else
        {
            Raylib.SetSoundVolume(voice.Alias, gain);
            Raylib.SetSoundPitch(voice.Alias, pitch);
            Raylib.SetSoundPan(voice.Alias, rlPan);
        }
    }

    private static void Unload(Voice voice)
    {
        if (voice.IsStream)
        {
            Raylib.StopMusicStream(voice.Stream);
            Raylib.UnloadMusicStream(voice.Stream);
        }
        else
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
    }

    /// <summary>The loaded sound of a clip: from its file, or from the samples of a clip made in code.</summary>
    private Sound? Loaded(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var held)) return held;
        Sound? sound = null;
        if (clip.Samples is { } samples)
        {
            fixed (float* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleFrames,
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                var s = Raylib.LoadSoundFromWave(wave);
                if (s.FrameCount > 0) sound = s;
            }
        }
        else if (clip.Address is { } address && _paths.TryGetValue(address, out var path))
        {
            var s = Raylib.LoadSound(path);
            if (s.FrameCount > 0) sound = s;
            else Log.Error($"Sound clip '{address}' at {path} could not be loaded.");
        }
        _sounds[clip] = sound;
        return sound;
    }

    private static bool LinuxHasSound()
    {
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return true;
            return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"));
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }
}
