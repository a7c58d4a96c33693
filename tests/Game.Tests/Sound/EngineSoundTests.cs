/*
 * Drives an EngineSoundController with a fake actor whose speed, throttle and audibility the tests
 * set by hand, then advances frames and reads the gears, volumes, pitch, pops and voices that
 * result. Rig authors two gears with overlapping ranges and lets one frame load them, so a test
 * starts in gear 1 with the engine playing. Gears and sound names are changed only while the
 * controller is disabled, followed by Init and a fresh enable. A second class runs eight engines
 * on an output that records no voices and checks that steady running allocates nothing.
 */
using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Sound;
using static Game.Tests.Sound.SoundFixture;

namespace Game.Tests.Sound;

[Collection(EngineCollection.Name)]
public sealed class EngineSoundTests
{
    private sealed class Rig : IDisposable
    {
        public readonly SoundFixture F = new(
            Row("G1", SOUND_TYPE.Effect, SoundSubType.SfxSub1, loop: true, playType: 1),
            Row("G2", SOUND_TYPE.Effect, SoundSubType.SfxSub1, loop: true, playType: 1),
            Row("Shift", SOUND_TYPE.Effect, SoundSubType.SfxSub1),
            Row("Pop", SOUND_TYPE.Effect, SoundSubType.SfxSub1),
            Row("Idle", SOUND_TYPE.Effect, SoundSubType.SfxSub1, loop: true));
        /// <summary>
        /// 30 km/h lies in gear 1's range (0 to 60) and outside gear 2's (50 to 120), which fixes
        /// the starting gear.
        /// </summary>
        public readonly FakeSoundActor Actor = new() { SpeedKPH = 30f };
        public readonly EngineSoundController Engine;

        public Rig(params PoppingAttr[] pops)
        {
            var car = new SceneObject("Car");
            Actor.Transform = car.Transform;
            Engine = car.AddComponent<EngineSoundController>();
            Engine.Enabled = false;
            // The ranges overlap from 50 to 60 and gear 1 shifts up at 55, so speeds near there
            // tell the shift rules apart from the range lookup. Gear 2's pitch curve climbs to 5
            // so that the pitch limit of 3 has something to cut.
            Engine.Gears =
            [
                Gear("G1", 0, 60, 55, KeyframeCurve.Linear(0, 0.8f, 1, 1.6f)),
                Gear("G2", 50, 120, 115, KeyframeCurve.Linear(0, 1f, 1, 5f)),
            ];
            Engine.Poppings = [.. pops];
            Engine.ShiftAudioName = " Shift ";
            Engine.PopAudioName = "Pop";
            Engine.Random01 = () => 0.5f;
            Engine.Init(Actor, isWorld: false);
            Engine.Enabled = true;
            F.Frames(1);
            Assert.True(Engine.IsPlaying);
        }

        public GearAttr G1 => Engine.Gears[0];
        public GearAttr G2 => Engine.Gears[1];

        public void Dispose() => F.Dispose();
    }

    private static GearAttr Gear(string key, float lo, float hi, float shift, KeyframeCurve curve) => new()
    {
        audioName = key,
        speedRange = new Vector2(lo, hi),
        shiftUpSpeed = shift,
        shiftUpSoundDelay = 0.2f,
        ShiftUpBlendingSec = 0.5f,
        pitchCurve = curve,
    };

    [Fact]
    public void An_upshift_blends_the_gears_and_plays_the_shift_sound_after_its_delay()
    {
        using var r = new Rig();
        r.F.Frames(1);
        Assert.Same(r.G1, r.Engine.CurrentGear);
        Assert.Equal(1f, r.G1.audioSource!.Volume, 4);
        Assert.Equal(0f, r.G2.audioSource!.Volume, 4);
        r.Actor.SpeedKPH = 56f;
        r.F.Frames(1);
        Assert.Same(r.G2, r.Engine.CurrentGear);
        Assert.Same(r.G1, r.Engine.LastGear);
        r.F.Frames(6, 0.05f);
        // Six steps of 0.05 s make 0.3 s of the 0.5 s blend, so gear 2 is at 0.3 / 0.5 = 0.6 and
        // gear 1 at the rest. The frame that began the shift adds nothing to the blend. The 0.2 s
        // shift delay has passed too, hence one Shift voice.
        Assert.Equal(0.4f, r.G1.audioSource.Volume, 3);
        Assert.Equal(0.6f, r.G2.audioSource.Volume, 3);
        Assert.Equal(1, r.F.VoicesOf("Shift"));
        // The tenth step of 0.05 s passes the 0.5 s blend and ends it.
        r.F.Frames(4, 0.05f);
        Assert.Null(r.Engine.LastGear);
        Assert.Equal(0f, r.G1.audioSource.Volume, 4);
        Assert.Equal(1f, r.G2.audioSource.Volume, 4);
        // The blend over, the gear is looked up for the speed: 56 lies in gear 1's range, which comes back at once, and
        // past its shift speed under throttle it shifts up again (authored gears that shift only past their range, as
        // the sample's do, keep this from repeating).
        r.F.Frames(1);
        Assert.Same(r.G1, r.Engine.CurrentGear);
        Assert.Null(r.Engine.LastGear);
        r.F.Frames(1);
        Assert.Same(r.G2, r.Engine.CurrentGear);
        Assert.Same(r.G1, r.Engine.LastGear);
    }

    [Fact]
    public void The_sample_cars_gears_shift_up_once_through_each_range_under_throttle()
    {
        using var r = new Rig();
        r.Engine.Enabled = false;
        // The sample car's first two gears, on this rig's sounds.
        Sample.SampleSounds.AuthorCarEngine(r.Engine, "G");
        // Four gears are authored, but the rig has sound rows for G1 and G2 only, and a gear
        // without a row would keep the engine loading and silent.
        r.Engine.Gears.RemoveRange(2, 2);
        r.Engine.ShiftAudioName = "Shift";
        r.Engine.PopAudioName = "";
        r.Engine.Init(r.Actor, isWorld: false);
        r.Engine.Enabled = true;
        r.F.Frames(2);
        Assert.Same(r.Engine.Gears[0], r.Engine.CurrentGear);
        // Cruising inside both ranges under throttle stays in gear 1; past its range it shifts once and holds gear 2.
        r.Actor.SpeedKPH = 42f;
        r.F.Frames(60);
        Assert.Same(r.Engine.Gears[0], r.Engine.CurrentGear);
        r.Actor.SpeedKPH = 46f;
        r.F.Frames(60);
        Assert.Same(r.Engine.Gears[1], r.Engine.CurrentGear);
        Assert.Null(r.Engine.LastGear);
        Assert.Equal(1, r.F.VoicesOf("Shift"));
    }

    [Fact]
    public void Releasing_the_throttle_mid_blend_takes_the_shift_back()
    {
        using var r = new Rig();
        r.Actor.SpeedKPH = 56f;
        r.F.Frames(1);
        r.F.Frames(2, 0.05f);
        r.Actor.IsThrottleOn = false;
        r.F.Frames(2, 0.05f);
        Assert.True(r.G1.audioSource!.Volume > 0.3f && r.G2.audioSource!.Volume < 0.7f);
        // With the two steps before, this makes 0.5 s since the release, a whole blend length, so
        // the return has finished. The speed is still 56, above the shift speed, yet gear 1 holds
        // because an upshift needs the throttle.
        r.F.Frames(8, 0.05f);
        Assert.Same(r.G1, r.Engine.CurrentGear);
        Assert.Null(r.Engine.LastGear);
    }

    [Theory]
    [InlineData(57f, true)]
    [InlineData(52f, false)]
    public void Throttle_off_in_the_upper_gear_blends_down_only_above_the_lower_gears_shift_speed(float speed, bool blends)
    {
        using var r = new Rig();
        // Past gear 1's range, so that gear 2 holds once the upshift's blend is over.
        r.Actor.SpeedKPH = 61f;
        r.F.Frames(1);
        r.F.Frames(12, 0.05f);
        Assert.Same(r.G2, r.Engine.CurrentGear);
        r.Actor.IsThrottleOn = false;
        r.Actor.SpeedKPH = speed;
        r.F.Frames(1);
        // 57 is above gear 1's shift speed of 55, so the way down is blended; 52 is below it, and
        // gear 1 takes over in the same frame with no LastGear.
        if (blends)
        {
            // On the way down the two fields keep their upshift roles: LastGear is the lower gear
            // being faded in, and CurrentGear stays the upper one until the blend ends, when gear
            // 1 becomes current.
            Assert.Same(r.G1, r.Engine.LastGear);
            Assert.Same(r.G2, r.Engine.CurrentGear);
            r.F.Frames(12, 0.05f);
        }
        else Assert.Null(r.Engine.LastGear);
        Assert.Same(r.G1, r.Engine.CurrentGear);
    }

    /// <summary>
    /// Where the ranges overlap the first match wins, as for 59.9. Gear 1's upper bound is
    /// exclusive, so 60 falls to gear 2. Above 120 the last gear is returned, below 0 the first.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(59.9f, 0)]
    [InlineData(60f, 1)]
    [InlineData(500f, 1)]
    [InlineData(-5f, 0)]
    public void Gear_lookup_takes_the_range_the_last_gear_beyond_all_and_the_first_below(float speed, int gear)
    {
        using var r = new Rig();
        Assert.Same(r.Engine.Gears[gear], r.Engine.FindGearWithKPH(speed));
    }

    [Fact]
    public void Pops_fire_one_per_frame_above_the_speed_and_wait_for_a_falling_speed_below_it()
    {
        using var r = new Rig(new PoppingAttr { gearNo = 2, timing = 0.5f, randomRatio = 1f }, new PoppingAttr { gearNo = 2, timing = 0.25f, randomRatio = 1f },
            new PoppingAttr { gearNo = 2, timing = 0.05f, randomRatio = 1f }, new PoppingAttr { gearNo = 2, timing = 0.9f, randomRatio = 0f });
        r.Actor.SpeedKPH = 56f;
        r.F.Frames(1);
        // gearNo counts from 1, and each trigger is a speed at its timing within gear 2's range:
        // 50 + 0.5 × 70 = 85, then 67.5 and 53.5. The pop with ratio 0 loses against the fixed
        // draw of 0.5. At 56 km/h the 85 has fired in this very frame and left the list; 67.5
        // follows in the next frame, and 53.5 waits until the speed falls to 53.
        Assert.Equal([67.5f, 53.5f], r.Engine.PopTriggers);
        Assert.Equal(1, r.F.VoicesOf("Pop"));
        r.F.Frames(1);
        Assert.Equal(2, r.F.VoicesOf("Pop"));
        r.F.Frames(3);
        Assert.Equal(2, r.F.VoicesOf("Pop"));
        r.Actor.SpeedKPH = 53f;
        r.F.Frames(1);
        Assert.Equal(3, r.F.VoicesOf("Pop"));
        Assert.Empty(r.Engine.PopTriggers);
    }

    [Fact]
    public void Standing_plays_idle_with_the_gears_silent_and_moving_again_returns_to_the_first_gear()
    {
        using var r = new Rig();
        r.Actor.SpeedKPH = 0.5f;
        r.F.Frames(2);
        Assert.True(r.Engine.IsIdle);
        Assert.True(r.Engine.IdleSource!.IsPlaying);
        Assert.Equal(0f, r.G1.audioSource!.Volume);
        r.Actor.SpeedKPH = 1f;
        r.F.Frames(1);
        Assert.False(r.Engine.IsIdle);
        Assert.Same(r.G1, r.Engine.CurrentGear);
        Assert.Equal(0, r.F.Output.Voices.Count(v => v.Clip.Name == "Idle" && v.Playing));
    }

    [Fact]
    public void An_idle_sound_that_did_not_play_does_not_keep_the_engine_idle()
    {
        using var r = new Rig();
        // Music-only mode drops the idle request, so the engine is idle with no IdleSource. Moving
        // again has to end the idle state from the speed alone, without a source to stop.
        r.F.Sound.BgmOnly(true);
        r.Actor.SpeedKPH = 0f;
        r.F.Frames(2);
        Assert.True(r.Engine.IsIdle);
        Assert.Null(r.Engine.IdleSource);
        r.F.Sound.BgmOnly(false);
        r.Actor.SpeedKPH = 20f;
        r.F.Frames(1);
        Assert.False(r.Engine.IsIdle);
        Assert.Same(r.G1, r.Engine.CurrentGear);
        Assert.True(r.G1.audioSource!.IsPlaying);
    }

    [Fact]
    public void An_unheard_vehicle_is_silent_and_pitch_stays_within_three()
    {
        using var r = new Rig();
        r.Actor.IsAudible = false;
        r.F.Frames(2);
        Assert.All(r.Engine.Gears, g => Assert.Equal(0f, g.audioSource!.Volume));
        Assert.All(r.Engine.Gears, g => Assert.True(g.audioSource!.IsPlaying));
        r.Actor.IsAudible = true;
        r.Actor.SpeedKPH = 119f;
        r.F.Frames(1);
        r.F.Frames(12, 0.05f);
        Assert.Same(r.G2, r.Engine.CurrentGear);
        Assert.Equal(3f, r.G2.audioSource!.Pitch);
    }

    [Fact]
    public void Gears_dropped_in_music_only_mode_keep_the_engine_loading_and_silent_until_it_is_released()
    {
        using var r = new Rig();
        // Disabling releases the gears, so the enable inside music-only mode has to request them
        // again. Those requests are dropped, and no source arrives for the load to finish with.
        r.Engine.Enabled = false;
        r.F.Sound.BgmOnly(true);
        r.Engine.Enabled = true;
        r.F.Frames(3);
        Assert.False(r.Engine.IsPlaying);
        Assert.True(r.Engine.IsLoading);
        // The mode ends, but the running load asks for nothing again: the wait goes on.
        r.F.Sound.BgmOnly(false);
        r.Engine.Play();
        r.F.Frames(3);
        Assert.False(r.Engine.IsPlaying);
        Assert.True(r.Engine.IsLoading);
        // Released (the object switched off) and played again, it loads its gears.
        r.Engine.Enabled = false;
        r.Engine.Enabled = true;
        r.F.Frames(1);
        Assert.True(r.Engine.IsPlaying);
    }

    [Fact]
    public void A_gear_without_a_sound_row_keeps_the_engine_loading_and_silent()
    {
        using var r = new Rig();
        r.Engine.Enabled = false;
        r.Engine.Gears[1].audioName = "NoSuchGear";
        r.Engine.Init(r.Actor, isWorld: false);
        r.Engine.Enabled = true;
        r.F.Frames(3);
        Assert.True(r.Engine.IsLoading);
        Assert.False(r.Engine.IsPlaying);
        Assert.Null(r.Engine.Gears[1].audioSource);
    }
}

[Collection(EngineCollection.Name)]
public sealed class EngineSoundAllocationTests
{
    [Fact]
    public void Eight_engine_sounds_through_shifts_pops_and_idle_allocate_nothing_in_steady_state()
    {
        using var f = new SoundFixture(Enumerable.Range(1, 4).Select(g => Row($"Engine_Gear{g}", SOUND_TYPE.Effect, SoundSubType.SfxSub1, loop: true, playType: 1))
            .Concat([Row("Engine_ShiftUp", SOUND_TYPE.Effect, SoundSubType.SfxSub1), Row("Engine_Pop", SOUND_TYPE.Effect, SoundSubType.SfxSub1),
                Row("Idle", SOUND_TYPE.Effect, SoundSubType.SfxSub1, loop: true)]).ToArray());
        var actors = new FakeSoundActor[8];
        var engines = new EngineSoundController[8];
        for (var i = 0; i < 8; i++)
        {
            var car = new SceneObject("Car" + i);
            actors[i] = new FakeSoundActor { Transform = car.Transform };
            engines[i] = car.AddComponent<EngineSoundController>();
            engines[i].Enabled = false;
            Sample.SampleSounds.AuthorCarEngine(engines[i]);
            engines[i].Random01 = () => 0.3f;
            engines[i].Init(actors[i], isWorld: false);
            engines[i].Enabled = true;
        }
        // Replaces the fixture's recording output, whose list grows with each voice, before the
        // first frame loads the gears.
        var output = new QuietOutput();
        Audio.Output = output;
        f.Frames(1);
        // The frame count lives outside Run so that each call continues the cars' speed curves
        // where the last one stopped, without a jump.
        var n = 0;
        void Run(int frames)
        {
            for (var end = n + frames; n < end; n++)
            {
                for (var i = 0; i < 8; i++)
                {
                    // A sawtooth from standing to 200 km/h and down again, each car at its own phase (a little off the
                    // gears' bounds: a speed of exactly a bound takes the next gear without a shift).
                    var t = ((n + i * 97) % 1200) / 600f;
                    // t runs from 0 up to just under 2 over 1200 frames: t = 0 gives 0.05 km/h, t
                    // = 1 gives 200.05, and t = 1.5 gives 100.05 on the way down with the throttle
                    // off.
                    actors[i].SpeedKPH = 0.05f + (t < 1f ? 200f * t : 200f * (2f - t));
                    actors[i].IsThrottleOn = t < 1f;
                }
                f.Frames(1);
            }
        }
        // Two whole 1200-frame cycles before measuring, so that each car has been through its
        // idle, shifts and pops, and what they create on first use is not counted.
        Run(2400);
        var plays = output.Plays;
        Action window = () =>
        {
            plays = output.Plays;
            Run(2400);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // Guards against a window in which nothing happened, which would allocate nothing as well.
        // plays is taken anew at the window's start, so only the latest run counts.
        Assert.True(output.Plays - plays > 50, $"only {output.Plays - plays} sounds started");
        Assert.True(f.Sound.AudioCount < 60);
    }
}

/// <summary>An output without a device that allocates nothing per voice: silent clips of 0.3 s, counted starts.</summary>
internal sealed class QuietOutput : IAudioOutput
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private int _next;

    public int Plays { get; private set; }
    public bool IsAvailable => false;
    public float MasterVolume { get; set; } = 1f;

    public AudioClip? LoadClip(string address)
    {
        // Made once per address and kept, so a repeated load creates nothing; 13,230 samples at
        // 44,100 per second are the 0.3 s.
        if (!_clips.TryGetValue(address, out var clip)) _clips[address] = clip = AudioClip.FromFile(Path.GetFileName(address), address, 13_230, 1, 44_100);
        return clip;
    }

    public SoundHandle Play(AudioClip clip, float gain, float pitch, float pan, bool loop, float startTime = 0f)
    {
        Plays++;
        return new SoundHandle(++_next);
    }

    public void Update(SoundHandle voice, float gain, float pitch, float pan) { }
    public void Stop(SoundHandle voice) { }
    public void StopAll() { }
    public void EndFrame() { }
}
