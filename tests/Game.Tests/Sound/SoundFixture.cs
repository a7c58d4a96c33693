using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Sound;
using Sample;

namespace Game.Tests.Sound;

/// <summary>
/// A headless runtime with the null audio output, the sample option template, a sound manager over the given rows and
/// a sound data asset (the mixer table of the sample set unless told otherwise). Clips are made up by the null
/// output: 1 s unless <see cref="ClipLength"/> says otherwise.
/// </summary>
internal sealed class SoundFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly EngineRuntime Runtime;
    public readonly MemoryLogSink LogSink = new();
    public readonly NullAudioOutput Output = new();
    public readonly DataTableManager Tables = new();
    public readonly SoundDataContainer Data = new();
    public readonly SoundManager Sound;

    public SoundFixture(params SoundOptionDataTable[] rows)
    {
        Runtime = EngineRuntime.CreateHeadless();
        Log.SetSinks(LogSink);
        Settings.Store = new MemorySettingsStore();
        Sound = Install(Output, Tables, Data, rows);
    }

    /// <summary>
    /// The null output and a sound manager over <paramref name="rows"/> in the current runtime (the sample option
    /// template, the given sound data asset); <see cref="Uninstall"/> takes the output away again.
    /// </summary>
    public static SoundManager Install(NullAudioOutput output, DataTableManager tables, SoundDataContainer data, params SoundOptionDataTable[] rows)
    {
        Audio.Output = output;
        SampleSounds.RegisterTemplate();
        var list = new SoundOptionDataTable_List();
        var serial = 1;
        foreach (var row in rows)
        {
            row.SerialNo = serial;
            list.AddRow(serial++, row);
        }
        tables.AddDataTable(SoundOptionDataTable_List.NAME, list);
        var sound = SoundManager.Instance!;
        sound.SetSoundDataContainer(data);
        Assert.True(sound.InitTable(tables).IsCompleted);
        return sound;
    }

    public static void Uninstall() => Audio.Output = null!;

    public void Dispose()
    {
        Runtime.Dispose();
        Uninstall();
        Log.SetSinks(new ConsoleLogSink());
    }

    public static SoundOptionDataTable Row(string key, SOUND_TYPE type, SoundSubType sub, float volume = 1f, bool loop = false,
        byte playType = 0, string? resName = null, byte onlyMine = 0, SoundEndCallbackActionType end = SoundEndCallbackActionType.None) => new()
    {
        Key = key,
        ResName = resName ?? key,
        SoundType = (byte)type,
        SoundSubType = sub,
        Volume = volume,
        Loop = (byte)(loop ? 1 : 0),
        PlayType = playType,
        OnlyMine = onlyMine,
        SoundEndCallbackActionType = (byte)end,
        Priority = 128,
        MinDistance = 1,
        MaxDistance = 50,
    };

    /// <summary>Sets the made-up length of the clip of a resource name in a type's folder.</summary>
    public void ClipLength(SOUND_TYPE type, string resName, float seconds) => Output.ClipLengths[SoundManager.SoundPath(type) + resName] = seconds;

    public void Frames(int n, float dt = Frame) => Runtime.RunFrames(n, dt);

    /// <summary>Plays a key and returns the source its callback received (asserting it was called).</summary>
    public AudioSource? Play(string key, Transform? parent = null, bool isOtherMute = false, bool forcePlay = false)
    {
        var called = false;
        AudioSource? got = null;
        Sound.PlaySound(key, SoundManager.SOUND_EXT, parent, 0f, isOtherMute, s =>
        {
            called = true;
            got = s;
        }, forcePlay);
        Assert.True(called, "the callback was not called");
        return got;
    }

    public bool Logged(string text) => LogSink.Contains(text);

    /// <summary>The number of voices started for a clip (by its resource name).</summary>
    public int VoicesOf(string resName) => Output.Voices.Count(v => v.Clip.Name == resName);
}

/// <summary>A vehicle as the sound code sees it, set by the test.</summary>
internal sealed class FakeSoundActor : IEngineSoundActor
{
    public Transform? Transform { get; set; }
    public Transform? PivotTransform { get; set; }
    public bool IsFocused { get; set; } = true;
    public bool IsMe { get; set; } = true;
    public float SpeedKPH { get; set; }
    public bool IsThrottleOn { get; set; } = true;
    public bool IsAudible { get; set; } = true;
    public string IdleSoundKey { get; set; } = "Idle";
}
