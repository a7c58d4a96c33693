/*
 * Plays AudioSource components against a recording NullAudioOutput and checks gain, pan, pitch,
 * timing and voice sharing without a sound device. A test places sources and usually a listener in
 * the scene, sets the fields, calls Play and lets Runtime.Step move time on; it then reads the
 * Effective values on the source or the voice records on the output. The output, the mixer and the
 * audio system are static state, so the constructor and Dispose reset them around each test.
 * Distances and times are chosen so that the expected numbers can be worked out by hand from the
 * roll-off, pan and doppler rules.
 */
using System.Numerics;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the voices, stop count and
    /// clip lengths recorded here start fresh each time.
    /// </summary>
    private readonly NullAudioOutput _output = new();

    /// <summary>
    /// Mixer volumes and playing sources are static and would otherwise carry over from the test
    /// before. Code that replaces Engine.Audio.Output later in a test must create its sources after
    /// the swap, or their voices land in this output.
    /// </summary>
    public AudioSourceTests()
    {
        AudioMixer.Reset();
        AudioSystem.StopAll();
        Engine.Audio.Output = _output;
    }

    /// <summary>
    /// Sources are stopped while the output is still set, and the base class is torn down last. The
    /// null! only quiets the compiler: the output really is null until the next test's constructor
    /// sets one.
    /// </summary>
    public override void Dispose()
    {
        AudioSystem.StopAll();
        Engine.Audio.Output = null!;
        AudioMixer.Reset();
        base.Dispose();
    }

    /// <summary>
    /// Makes a new scene object for each source. Tests that assign an AudioClip object directly
    /// pass null, so that no address is set first.
    /// </summary>
    private static AudioSource Source(string? clip = "Sound/horn", Vector3 position = default)
    {
        var o = new SceneObject("Speaker");
        o.Transform.Position = position;
        var source = o.AddComponent<AudioSource>();
        source.ClipAddress = clip;
        return source;
    }

    private static AudioListener Listener(Vector3 position, Quaternion rotation)
    {
        var o = new SceneObject("Ears");
        o.Transform.SetPositionAndRotation(position, rotation);
        return o.AddComponent<AudioListener>();
    }

    /// <summary>Frames of <see cref="EngineTest.Dt"/> until the source stops; −1 when it still plays after the limit.</summary>
    private int FramesUntilStopped(AudioSource source, int limit = 1000)
    {
        // Counting starts at 1, so the result is the number of steps taken, including the one in
        // which the source stopped.
        for (var frame = 1; frame <= limit; frame++)
        {
            Runtime.Step(Dt);
            if (!source.IsPlaying) return frame;
        }
        return -1;
    }

    [Fact]
    public void Play_starts_a_voice_with_the_source_settings_and_stop_ends_it_keeping_the_clip()
    {
        var source = Source();
        source.Volume = 0.5f;
        source.Pitch = 1.5f;
        source.Loop = true;

        Assert.True(source.Play());
        Assert.True(source.IsPlaying);
        // Single also proves that one Play made exactly one voice.
        var voice = Assert.Single(_output.Voices);
        Assert.Equal(("Sound/horn", 0.5f, 1.5f, 0f, true), (voice.ClipAddress, voice.Gain, voice.Pitch, voice.Pan, voice.Loop));

        source.Volume = 2f; // clamped, applied to the playing sound at once
        // Muting takes the gain to 0 but leaves the source playing. The gain read after unmuting
        // is 1, which shows that the 2 set above was clamped and kept through the mute.
        source.Mute = true;
        Assert.Equal(0f, voice.Gain);
        Assert.True(source.IsPlaying);
        source.Mute = false;
        Assert.Equal(1f, voice.Gain);

        source.Stop();
        // The second Stop must not reach the output: the stop count below stays at 1.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, _output.StopCount);
        // Stopping ends the voice but keeps the clip, which is what lets the Play below start
        // again.
        Assert.NotNull(source.Clip);
        Assert.True(source.Play());
    }

    [Theory]
    // clip length, pitch, loop, frames at 1/60 s until not playing (−1: never)
    [InlineData(1f, 1f, false, 60)]
    [InlineData(1f, 2f, false, 30)]
    [InlineData(1f, 0.5f, false, 120)]
    [InlineData(1f, 3f, false, 20)]
    [InlineData(1f, 1f, true, -1)]
    [InlineData(1f, 0f, false, -1)]
    public void A_clip_ends_after_its_length_over_the_pitch_and_a_loop_never_ends(float length, float pitch, bool loop, int frames)
    {
        // The expected frames are length / pitch * 60: 1 s at pitch 2 lasts 0.5 s, or 30 frames,
        // and at pitch 0.5 it lasts 2 s, or 120. At pitch 0 the clip does not advance, so it has
        // no end even without a loop.
        _output.ClipLengths["Sound/clip"] = length;
        var source = Source("Sound/clip");
        source.Pitch = pitch;
        source.Loop = loop;
        source.Play();

        // The limit of 400 lies well above the longest finite case, 120 frames, so −1 here means
        // that the clip plays on.
        var ended = FramesUntilStopped(source, 400);

        // One frame either way is allowed because summed float steps of 1/60 s may reach the end a
        // frame early or late.
        if (frames < 0) Assert.Equal(-1, ended);
        else Assert.InRange(ended, frames - 1, frames + 1);
    }

    [Fact]
    public void PlayDelayed_is_playing_during_its_delay_and_the_clip_starts_after_it()
    {
        _output.ClipLengths["Sound/clip"] = 1f;
        var source = Source("Sound/clip");

        Assert.True(source.PlayDelayed(0.5f));
        Assert.True(source.IsPlaying);
        Assert.True(source.IsDelayed);
        // During the delay the source counts as playing, but the output has not been asked for a
        // voice yet.
        Assert.Empty(_output.Voices);
        // The delay of 0.5 s is 30 frames. After 29 it must still run and after 31 it must be
        // over, which leaves frame 30 open to rounding.
        Runtime.RunFrames(29, Dt);
        Assert.True(source.IsDelayed);
        Runtime.RunFrames(2, Dt);
        Assert.False(source.IsDelayed);
        Assert.Single(_output.Voices);

        // 0.5 s delay plus 1 s of clip.
        var total = 31 + FramesUntilStopped(source);
        // 1.5 s at 60 frames a second is 90 frames, of which 31 have run before the counting
        // starts; one frame of rounding is allowed on each side.
        Assert.InRange(total, 89, 91);
    }

    [Fact]
    public void A_disabled_source_or_an_inactive_object_plays_nothing_and_disabling_stops()
    {
        var source = Source();
        source.Enabled = false;
        Assert.False(source.Play());
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        source.Play();
        // Deactivating the object stops the sound at once: no frame is stepped before the check.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.False(source.Play());
        // A stopped voice keeps its record in the output's history, so the test looks at Playing
        // and not for an empty list.
        Assert.DoesNotContain(_output.Voices, v => v.Playing);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Sound/missing")]
    public void Nothing_plays_without_a_clip(string? clip)
    {
        // Registered in each case, but only the third one asks for this address. All three must
        // end the same way: Play returns false and the length is 0.
        _output.MissingClips.Add("Sound/missing");
        var source = Source(clip);

        Assert.False(source.Play());
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.ClipLength);
    }

    [Fact]
    public void Deactivation_stops_the_sound_and_play_on_enable_starts_it_again()
    {
        var source = Source();
        // The component was already enabled when this is set, so the first sound needs the
        // explicit Play; the flag takes effect at the next activation.
        source.PlayOnEnable = true;
        source.Play();

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);

        // Destroying the object while it plays must end its voice too, or the sound would outlive
        // its source.
        EngineObject.DestroyImmediate(source.SceneObject);
        Assert.All(_output.Voices, v => Assert.False(v.Playing));
    }

    /// <summary>
    /// Linear falls from 1 at min to 0 at max: 1 − (32.5 − 5) / (60 − 5) = 0.5. Logarithmic is min
    /// / distance, 5 / 10 = 0.5, and stops falling at max, so 120 gives 5 / 60. Custom reads its
    /// curve at distance / max, not from min on: 30 / 60 = 0.5 on a line from 1 to 0. Nearer than
    /// min, both built-in modes give 1.
    /// </summary>
    [Theory]
    // mode, min, max, distance, expected gain
    [InlineData(AudioRolloffMode.Linear, 5f, 60f, 32.5f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 5f, 60f, 3f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 5f, 60f, 60f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 5f, 60f, 90f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 5f, 60f, 10f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 5f, 60f, 2f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 5f, 60f, 120f, 5f / 60f)]
    [InlineData(AudioRolloffMode.Custom, 5f, 60f, 30f, 0.5f)]
    public void Spatial_sources_roll_off_with_listener_distance(AudioRolloffMode mode, float min, float max, float distance, float gain)
    {
        Listener(Vector3.Zero, Quaternion.Identity);
        // With the listener at the origin and the source on the Z axis, its z is the distance.
        var source = Source(position: new Vector3(0, 0, distance));
        source.SpatialBlend = 1f;
        source.RolloffMode = mode;
        source.MinDistance = min;
        source.MaxDistance = max;
        // Set for each mode, though only the Custom case depends on it.
        source.CustomRolloff = KeyframeCurve.Linear(0f, 1f, 1f, 0f);
        source.Loop = true;
        source.Play();
        Runtime.Step(Dt);

        Assert.Equal(gain, source.EffectiveGain, 3);
        // The gain computed by the source must also have arrived at its voice, which is the newest
        // one in the history.
        Assert.Equal(gain, _output.Voices[^1].Gain, 3);
    }

    /// <summary>
    /// At yaw 0 the listener looks along +Z with +X on its right. Yaw 90 turns its view to +X, so a
    /// source at +Z is now on its left and the pan is −1; yaw 180 swaps left and right.
    /// </summary>
    [Theory]
    // listener yaw in degrees, source position, expected pan sign (−1 left, 0 centre, 1 right)
    [InlineData(0f, 10f, 0f, 0f, 1)]
    [InlineData(0f, -10f, 0f, 0f, -1)]
    [InlineData(0f, 0f, 0f, 10f, 0)]
    [InlineData(90f, 0f, 0f, 10f, -1)]
    [InlineData(180f, 10f, 0f, 0f, -1)]
    public void Pan_follows_the_listeners_frame(float yaw, float x, float y, float z, int side)
    {
        Listener(Vector3.Zero, MathEx.Euler(0f, yaw, 0f));
        var source = Source(position: new Vector3(x, y, z));
        source.SpatialBlend = 1f;
        source.Loop = true;
        source.Play();
        Runtime.Step(Dt);

        // The sources stand straight ahead or exactly to one side, so the pan is 0 or a full ±1
        // and the sign can be compared as the value itself.
        if (side == 0) Assert.Equal(0f, source.EffectivePan, 3);
        else Assert.Equal(side, source.EffectivePan, 2);
    }

    [Fact]
    public void A_flat_source_keeps_its_stereo_pan_and_a_half_blend_mixes_both()
    {
        Listener(Vector3.Zero, Quaternion.Identity);
        var source = Source(position: new Vector3(10, 0, 0));
        source.PanStereo = -1f;
        source.Loop = true;
        source.Play();
        Runtime.Step(Dt);
        // The source stands to the right of the listener, yet pans fully left: without a spatial
        // blend its position has no say.
        Assert.Equal(-1f, source.EffectivePan, 3);

        source.SpatialBlend = 0.5f;
        Runtime.Step(Dt);
        // Half of the stereo pan and half of the spatial one: 0.5 * −1 + 0.5 * 1 = 0.
        Assert.Equal(0f, source.EffectivePan, 3);
    }

    [Fact]
    public void Sources_follow_their_parent()
    {
        Listener(Vector3.Zero, Quaternion.Identity);
        var car = new SceneObject("Car");
        var source = Source();
        // The source keeps its local position, the origin, and so sits exactly at the car.
        source.SceneObject.Transform.SetParent(car.Transform, false);
        source.SpatialBlend = 1f;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = 5f;
        source.MaxDistance = 60f;
        source.Loop = true;
        source.Play();

        // Only the parent moves, and after Play, so the step has to read the source's world
        // position anew. The distance of 32.5 gives 1 − 27.5 / 55 = 0.5.
        car.Transform.Position = new Vector3(0, 0, 32.5f);
        Runtime.Step(Dt);

        Assert.Equal(0.5f, source.EffectiveGain, 3);
    }

    [Fact]
    public void Sixty_four_sources_share_one_clip_and_extra_ones_play_without_a_voice_by_priority()
    {
        var clip = AudioClip.Silent("Engine", 2f);
        // ToList runs the Select once. Left lazy, each later pass over the sequence would create
        // and play another 64 sources.
        var sources = Enumerable.Range(0, 64).Select(_ =>
        {
            var s = Source(null);
            s.Clip = clip;
            s.Loop = true;
            s.Priority = 128;
            s.Play();
            return s;
        }).ToList();
        Runtime.Step(Dt);
        Assert.Equal(64, _output.LiveCount);
        Assert.All(_output.Voices, v => Assert.Same(clip, v.Clip));

        var minor = Source(null);
        minor.Clip = clip;
        // A lower number is more important. With all 64 voices taken by priority 128, a source at
        // 200 gets none but still counts as playing.
        minor.Priority = 200;
        minor.Play();
        Assert.True(minor.IsPlaying);
        Assert.False(minor.HasVoice);

        var major = Source(null);
        major.Clip = clip;
        major.Priority = 0;
        major.Play();
        // The source at priority 0 gets a voice within Play, without a frame in between. The total
        // stays at 64, so exactly one of the first sources gives its voice up, and that one goes
        // on playing unheard.
        Assert.True(major.HasVoice);
        Assert.Equal(64, AudioSystem.VoiceCount);
        Assert.Equal(1, sources.Count(s => !s.HasVoice));
        Assert.All(sources, s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void A_group_at_half_volume_halves_its_sources_and_muting_keeps_them_playing()
    {
        var effects = AudioMixer.Group("Effects");
        var inGroup = Source();
        inGroup.OutputGroup = effects;
        var outside = Source();
        foreach (var s in new[] { inGroup, outside })
        {
            s.Loop = true;
            s.Volume = 0.8f;
            s.Play();
        }

        effects.Volume = 0.5f;
        Runtime.Step(Dt);
        // Source volume times group volume: 0.8 * 0.5 = 0.4. The source outside the group keeps
        // its 0.8.
        Assert.Equal(0.4f, inGroup.EffectiveGain, 4);
        Assert.Equal(0.8f, outside.EffectiveGain, 4);

        // The master scales both sources, including the one with no group set: 0.8 * 0.5 * 0.5 =
        // 0.2 and 0.8 * 0.5 = 0.4.
        AudioMixer.Master.Volume = 0.5f;
        Runtime.Step(Dt);
        Assert.Equal(0.2f, inGroup.EffectiveGain, 4);
        Assert.Equal(0.4f, outside.EffectiveGain, 4);

        effects.Mute = true;
        Runtime.Step(Dt);
        Assert.Equal(0f, inGroup.EffectiveGain);
        Assert.True(inGroup.IsPlaying);
        // Group returns the existing group for a name it knows. Find returns null for an unknown
        // one, so it can be used to ask whether a group exists.
        Assert.Same(effects, AudioMixer.Group("Effects"));
        Assert.Null(AudioMixer.Find("Music"));
    }

    [Fact]
    public void The_null_output_renders_pcm_with_gain_and_pan()
    {
        // A constant 0.8 for 4410 samples, 0.1 s at 44.1 kHz, makes the expected output the same
        // at each sample.
        var tone = new float[4410];
        for (var i = 0; i < tone.Length; i++) tone[i] = 0.8f;
        var source = Source(null);
        source.Clip = AudioClip.Create("Tone", tone, 1, 44_100);
        source.PanStereo = 1f;
        source.Volume = 0.5f;
        source.Play();
        Runtime.Step(Dt);

        // Room for 441 stereo frames, interleaved left then right, which is 10 ms of sound.
        var pcm = new float[2 * 441];
        _output.Render(pcm, 44_100);

        Assert.Equal(0f, pcm[0], 4);
        // The right channel carries 0.8 * 0.5 = 0.4, while the full right pan leaves the left one
        // at 0.
        Assert.Equal(0.4f, pcm[1], 4);
        // The position is 441 / 44100 = 0.01 s, so the rendered frames moved it and the earlier
        // Runtime.Step did not. A new handle with the same id finds the record, so the lookup goes
        // by id.
        Assert.Equal(0.01, _output.Find(new SoundHandle(_output.Voices[0].Handle.Id))!.Position, 4);
    }

    [Fact]
    public void Settings_copy_from_a_template_and_clamp_out_of_range_values()
    {
        var template = Source();
        template.Volume = 0.3f;
        template.Pitch = 2.5f;
        template.Loop = true;
        template.SpatialBlend = 1f;
        template.RolloffMode = AudioRolloffMode.Linear;
        template.MinDistance = 5f;
        template.MaxDistance = 60f;
        template.OutputGroup = AudioMixer.Group("Engine");

        var copy = Source(null);
        copy.CopyFrom(template);
        Assert.Equal(template.Settings, copy.Settings);
        // The copy was made without a clip, so the address must come from the template along with
        // the settings.
        Assert.Equal("Sound/horn", copy.ClipAddress);

        // Assigning the whole settings value clamps as well: pitch 9 becomes 3, volume −1 becomes
        // 0 and pan 4 becomes 1.
        copy.Settings = copy.Settings with { Pitch = 9f, Volume = -1f, PanStereo = 4f };
        Assert.Equal((3f, 0f, 1f), (copy.Pitch, copy.Volume, copy.PanStereo));
    }

    [Fact]
    public void Without_a_sound_device_timing_still_runs_and_nothing_fails()
    {
        Engine.Audio.Output = new NullAudioOutput();
        var source = Source();

        Assert.True(source.Play());
        source.Volume = 0.3f;
        Runtime.RunFrames(30, Dt);
        // No clip length is set here, so the output's default applies: the clip must outlast 30
        // frames and be over after 61.
        Assert.True(source.IsPlaying);
        Runtime.RunFrames(31, Dt);
        Assert.False(source.IsPlaying);
        // Stopping a source whose clip has already run out must be harmless.
        source.Stop();
        Assert.False(Engine.Audio.Output.IsAvailable);
    }

    [Fact]
    public void Sound_time_follows_scaled_time()
    {
        _output.ClipLengths["Sound/clip"] = 1f;
        var source = Source("Sound/clip");
        source.Play();
        Time.TimeScale = 0.5f;

        Runtime.RunFrames(60, Dt);
        Assert.True(source.IsPlaying);
        // 60 frames are 1 s of real time but 0.5 s at half speed, so the 1 s clip is only halfway
        // through.
        Assert.Equal(0.5f, source.Time, 2);
    }

    /// <summary>
    /// The pitch is c / (c + v) with c = 343 m/s: moving away at 34.3 gives 343 / 377.3, about
    /// 0.91, and coming closer gives 343 / 308.7, about 1.11. Level 0 switches the effect off.
    /// </summary>
    [Theory]
    // metres per second away from the listener (negative: towards), doppler level, expected pitch
    [InlineData(34.3f, 1f, 343f / 377.3f)]
    [InlineData(-34.3f, 1f, 343f / 308.7f)]
    [InlineData(34.3f, 0f, 1f)]
    public void Doppler_lowers_the_pitch_of_a_source_moving_away(float speed, float level, float pitch)
    {
        Listener(Vector3.Zero, Quaternion.Identity);
        var source = Source(position: new Vector3(0, 0, 20));
        source.SpatialBlend = 1f;
        source.DopplerLevel = level;
        source.Loop = true;
        source.Play();
        // The speed is measured between two steps, so this one has to record the starting position
        // first.
        Runtime.Step(Dt);

        // Moving by speed * Dt before one step of Dt makes the measured speed equal to the given
        // one.
        source.Transform.Position += new Vector3(0, 0, speed * Dt);
        Runtime.Step(Dt);

        Assert.Equal(pitch, source.EffectivePitch, 3);
    }

    [Fact]
    public void Doppler_holds_for_a_source_whose_volume_is_set_every_frame()
    {
        // An engine sound sets its volume and pitch each frame after the cars moved; the frame's step still measures
        // the distance covered since the last step, not since the volume was set.
        Listener(Vector3.Zero, Quaternion.Identity);
        var source = Source(position: new Vector3(0, 0, 20));
        source.SpatialBlend = 1f;
        source.Loop = true;
        source.Play();
        Runtime.Step(Dt);

        source.Transform.Position += new Vector3(0, 0, 34.3f * Dt);
        source.Volume = 0.5f;
        source.Pitch = 1f;
        // Setting the volume takes effect at once, but still with the distance of the last step,
        // 20, although the source has already moved. If it took the new position here, the next
        // step would see no movement and the doppler shift would be lost.
        Assert.Equal(0.5f * source.Attenuation(20f), source.EffectiveGain, 4);
        Runtime.Step(Dt);

        Assert.Equal(343f / 377.3f, source.EffectivePitch, 3);
        // The step has now taken in the new distance of 20 + 34.3 * Dt as well.
        Assert.Equal(0.5f * source.Attenuation(20f + 34.3f * Dt), source.EffectiveGain, 4);
    }

    [Fact]
    public void A_frame_of_sixty_four_spatial_sources_allocates_nothing()
    {
        Listener(Vector3.Zero, Quaternion.Identity);
        var clip = AudioClip.Silent("Engine", 2f);
        for (var i = 0; i < 64; i++)
        {
            var s = Source(null, new Vector3(i, 0, 10));
            s.Clip = clip;
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.Play();
        }
        // Warm-up frames, so that voices and buffers made on first use fall outside the
        // measurement.
        Runtime.RunFrames(3, Dt);

        Action window = () =>
        {
            // Steps the audio system alone, so that allocations by the rest of the frame do not
            // count.
            for (var i = 0; i < 10; i++) AudioSystem.Step(Dt);
        };

        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }
}
