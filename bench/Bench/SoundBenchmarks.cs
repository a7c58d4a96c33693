using BenchmarkDotNet.Attributes;
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Sound;
using Sample;

namespace Bench;

/// <summary>
/// The sound of a race: the geared engine sound of 8 vehicles stepped through recorded speed profiles (10,000
/// frames of accelerating, lifting off, braking and standing, each car at its own phase; the null output takes the
/// voices, so its bookkeeping of started voices is part of the figure), and a play request that
/// has to search a pool of 60 slots to its last one. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    public const int Vehicles = 8;
    public const int ProfileFrames = 10_000;
    private const float Dt = 1f / 60f;

    private EngineRuntime _runtime = null!;
    private SoundManager _sound = null!;
    private readonly EngineSoundController[] _engines = new EngineSoundController[Vehicles];
    private readonly ProfileActor[] _actors = new ProfileActor[Vehicles];
    private float[] _speed = [];
    private bool[] _throttle = [];
    private int _frame;

    /// <summary>A vehicle that replays a speed and throttle profile.</summary>
    public sealed class ProfileActor : IEngineSoundActor
    {
        public Transform? Transform { get; init; }
        public Transform? PivotTransform => Transform;
        public bool IsFocused { get; init; }
        public bool IsMe => IsFocused;
        public float SpeedKPH { get; set; }
        public bool IsThrottleOn { get; set; }
        public bool IsAudible => true;
        public string IdleSoundKey => "Engine_Idle";
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
        Audio.Output = new NullAudioOutput();
        SampleSounds.RegisterTemplate();
        var rows = new SoundOptionDataTable_List();
        var serial = 1;
        void Add(string key, bool loop, SOUND_TYPE type = SOUND_TYPE.Effect) => rows.AddRow(serial, new SoundOptionDataTable
        {
            SerialNo = serial++, Key = key, ResName = key, SoundType = (byte)type, SoundSubType = SoundSubType.SfxSub1, Volume = 0.8f,
            Loop = (byte)(loop ? 1 : 0), PlayType = 1, MinDistance = 5, MaxDistance = 80, Priority = 128,
        });
        for (var g = 1; g <= 4; g++)
        {
            Add($"Engine_Gear{g}", loop: true);
            Add($"Engine_Gear{g}_Other", loop: true);
        }
        Add("Engine_Idle", loop: true);
        Add("Engine_ShiftUp", loop: false);
        Add("Engine_Pop", loop: false);
        Add("Blip", loop: false, SOUND_TYPE.UI);
        Add("Hold", loop: true);
        var tables = new DataTableManager();
        tables.AddDataTable(SoundOptionDataTable_List.NAME, rows);
        _sound = SoundManager.Instance!;
        _sound.SetSoundDataContainer(new SoundDataContainer());
        _sound.InitTable(tables);
        (_speed, _throttle) = RecordProfile();
        for (var i = 0; i < Vehicles; i++)
        {
            var car = new SceneObject("Car " + i);
            _actors[i] = new ProfileActor { Transform = car.Transform, IsFocused = i == 0 };
            var engine = car.AddComponent<EngineSoundController>();
            engine.Enabled = false;
            SampleSounds.AuthorCarEngine(engine);
            var seed = i;
            var random = new Random(seed);
            engine.Random01 = () => random.NextSingle();
            engine.Init(_actors[i], isWorld: false);
            engine.Enabled = true;
            _engines[i] = engine;
        }
        _runtime.RunFrames(2, Dt);
        // Warm every path once: shifts, pops, idle.
        for (var f = 0; f < ProfileFrames; f++) EngineSoundFrame();
        foreach (var engine in _engines)
            if (!engine.IsPlaying) throw new InvalidOperationException("an engine sound is not playing");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AudioSystem.StopAll();
        _runtime.Dispose();
    }

    /// <summary>
    /// A speed trace of one car at 60 frames a second: full throttle from standing to about 190 km/h, lift off
    /// down to 70, throttle again, brake to a stop and stand for two seconds.
    /// </summary>
    public static (float[] Speed, bool[] Throttle) RecordProfile()
    {
        var speed = new float[ProfileFrames];
        var throttle = new bool[ProfileFrames];
        float v = 0f;
        var phase = 0;
        for (var f = 0; f < ProfileFrames; f++)
        {
            var on = phase is 0 or 2;
            if (phase == 0) { v += (200f - v) * 0.008f; if (v > 190f) phase = 1; }
            else if (phase == 1) { v -= 0.6f; if (v < 70f) phase = 2; }
            else if (phase == 2) { v += (200f - v) * 0.01f; if (v > 180f) phase = 3; }
            else if (phase == 3) { v = Math.Max(0f, v - 2.5f); if (v == 0f) phase = 4; }
            else if (++phase > 124) phase = 0;
            speed[f] = v;
            throttle[f] = on;
        }
        return (speed, throttle);
    }

    /// <summary>
    /// One frame of 8 engine sounds, each at its own place in the profile: the engine frame runs the controllers,
    /// the sound manager's end watch and the audio update of every playing source (gears, idles, shifts, pops).
    /// </summary>
    [Benchmark]
    public void EngineSoundFrame()
    {
        var frame = _frame = (_frame + 1) % ProfileFrames;
        for (var i = 0; i < Vehicles; i++)
        {
            var at = (frame + i * 1237) % ProfileFrames;
            var actor = _actors[i];
            actor.SpeedKPH = _speed[at];
            actor.IsThrottleOn = _throttle[at];
        }
        _runtime.RunFrames(1, Dt);
    }

    /// <summary>A one-shot that finds its slot last in a pool of 60 (59 looping sounds hold the others), then ends.</summary>
    [Benchmark]
    public void SlotSearchOf60()
    {
        if (_sound.AudioCount < 60 || !_sound.SoundList[58].IsPlaying) FillPool();
        _sound.PlaySound("Blip");
        _sound.SoundList[^1].Audio!.Stop();
    }

    private void FillPool()
    {
        foreach (var engine in _engines) engine.ReleaseAllAudio();
        // Loops fill the free slots first; the pool then grows one slot per request while every slot plays.
        while (_sound.AudioCount < 60) _sound.PlaySound("Hold");
        _sound.SoundList[^1].Audio!.Stop();
    }
}
