using Raylib_cs;

namespace Engine.Raylib;

// Inside this namespace the bare name would mean the namespace itself.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Each play uses its own alias of the loaded clip, so one clip can
/// sound several times at once; looping sounds are restarted by <see cref="Update"/>. When no device
/// opens, every call is a silent no-op.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Func<string, string?> _resolve;
    private readonly Dictionary<string, Sound?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextId;
    private float _master = 1f;

    private sealed class Voice
    {
        public Sound Alias;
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
    public static RaylibAudioOutput Open() => Open(address => AssetFiles.Find(address, AssetFiles.SoundExtensions));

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

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            if (IsAvailable) Raylib.SetMasterVolume(_master);
        }
    }

    public SoundHandle Play(string clipAddress, float volume = 1f, float pitch = 1f, float pan = 0.5f, bool loop = false)
    {
        if (!IsAvailable || string.IsNullOrEmpty(clipAddress)) return default;
        if (Clip(clipAddress) is not { } clip) return default;
        var alias = Raylib.LoadSoundAlias(clip);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Max(0.01f, pitch));
        // Raylib's pan runs the other way round (1 = left).
        Raylib.SetSoundPan(alias, 1f - Math.Clamp(pan, 0f, 1f));
        Raylib.PlaySound(alias);
        var id = ++_nextId;
        _voices[id] = new Voice { Alias = alias, Loop = loop };
        return new SoundHandle(id);
    }

    public void Stop(SoundHandle sound)
    {
        if (!_voices.Remove(sound.Id, out var voice)) return;
        Raylib.StopSound(voice.Alias);
        Raylib.UnloadSoundAlias(voice.Alias);
    }

    public void StopAll()
    {
        foreach (var voice in _voices.Values)
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
        _voices.Clear();
    }

    public bool IsPlaying(SoundHandle sound) => _voices.TryGetValue(sound.Id, out var v) && (v.Loop || Raylib.IsSoundPlaying(v.Alias));

    public void SetVolume(SoundHandle sound, float volume)
    {
        if (_voices.TryGetValue(sound.Id, out var v)) Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(SoundHandle sound, float pitch)
    {
        if (_voices.TryGetValue(sound.Id, out var v)) Raylib.SetSoundPitch(v.Alias, Math.Max(0.01f, pitch));
    }

    public void SetPan(SoundHandle sound, float pan)
    {
        if (_voices.TryGetValue(sound.Id, out var v)) Raylib.SetSoundPan(v.Alias, 1f - Math.Clamp(pan, 0f, 1f));
    }

    public float ClipLength(string clipAddress)
    {
        if (!IsAvailable || Clip(clipAddress) is not { } clip) return 0f;
        var stream = clip.Stream;
        return stream.SampleRate == 0 ? 0f : (float)clip.FrameCount / stream.SampleRate;
    }

    /// <summary>Once a frame: restarts looping sounds and frees finished ones.</summary>
    public void Update()
    {
        if (_voices.Count == 0) return;
        foreach (var (id, voice) in _voices)
        {
            if (Raylib.IsSoundPlaying(voice.Alias)) continue;
            if (voice.Loop) Raylib.PlaySound(voice.Alias);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(new SoundHandle(id));
        _finished.Clear();
    }

    public void Dispose()
    {
        if (!IsAvailable) return;
        StopAll();
        foreach (var clip in _clips.Values) if (clip is { } s) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
        IsAvailable = false;
    }

    private Sound? Clip(string address)
    {
        if (_clips.TryGetValue(address, out var held)) return held;
        Sound? loaded = null;
        var path = _resolve(address);
        if (path is null) Log.Warning($"Sound clip '{address}' not found under {Assets.Root}.");
        else
        {
            var sound = Raylib.LoadSound(path);
            if (sound.FrameCount > 0) loaded = sound;
            else Log.Error($"Sound clip '{address}' at {path} could not be read.");
        }
        _clips[address] = loaded;
        return loaded;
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
