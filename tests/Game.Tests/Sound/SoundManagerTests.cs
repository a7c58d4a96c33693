/*
 * Drives a real sound manager without a device and checks its slot pool, key lookup, music slot,
 * clip cache, volumes, ducking and muting. Each test builds its own SoundFixture, mostly through
 * Standard(), plays keys of a small table and reads the result from the returned source, the log
 * or the null output's voices. Tests move time on with Frames, which is what lets a clip end. The
 * nested loaders replace the manager's ClipLoader to record, delay or fail loads. The fixture sets
 * static state, so it must be disposed and the class joins the engine collection.
 */
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Sound;
using static Game.Tests.Sound.SoundFixture;

namespace Game.Tests.Sound;

[Collection(EngineCollection.Name)]
public sealed class SoundManagerTests
{
    /// <summary>
    /// The shared rows, several of them there for one rule: Click and CLICK clash when case is
    /// ignored, Music_Keyed has a clip named unlike its key, Mine is limited to the focused
    /// vehicle, and Escape points out of its folder. Clips last 1 s unless a test sets another
    /// length.
    /// </summary>
    private static SoundFixture Standard() => new(
        Row("Loop", SOUND_TYPE.Effect, SoundSubType.SfxSub1, loop: true),
        Row("Pos", SOUND_TYPE.Effect, SoundSubType.SfxSub1, playType: 1, loop: true),
        Row("Click", SOUND_TYPE.UI, SoundSubType.UI),
        Row("CLICK", SOUND_TYPE.UI, SoundSubType.UI, resName: "other_click"),
        Row("Music_A", SOUND_TYPE.BGM, SoundSubType.BGM, loop: true),
        Row("Music_B", SOUND_TYPE.BGM, SoundSubType.BGM, loop: true),
        Row("Music_Keyed", SOUND_TYPE.BGM, SoundSubType.BGM, loop: true, resName: "music_file"),
        Row("Hit", SOUND_TYPE.Effect, SoundSubType.SfxSub2, volume: 0.9f),
        Row("Mine", SOUND_TYPE.Effect, SoundSubType.SfxSub1, onlyMine: 1),
        Row("Voice", SOUND_TYPE.Voice, SoundSubType.Voice),
        Row("Voice_Short", SOUND_TYPE.Voice, SoundSubType.Voice),
        Row("Narration", SOUND_TYPE.Narrator, SoundSubType.Narrator),
        Row("Sub2Loop", SOUND_TYPE.Effect, SoundSubType.SfxSub2, loop: true),
        Row("Escape", SOUND_TYPE.Effect, SoundSubType.SfxSub1, resName: "../../secret"));

    [Fact]
    public void Pool_grows_by_one_slot_named_after_its_index_when_every_slot_plays()
    {
        using var f = Standard();
        Assert.Equal(20, f.Sound.AudioCount);
        // The sound loops, so no slot becomes free again and the 20 plays fill the starting pool
        // exactly. The next play must add index 20.
        for (var i = 0; i < 20; i++) Assert.NotNull(f.Play("Loop"));
        Assert.Equal(20, f.Sound.AudioCount);
        f.Play("Loop");
        Assert.Equal(21, f.Sound.AudioCount);
        Assert.Equal("SoundSource_20", f.Sound.SoundList[20].Root.Name);
        f.Play("Loop");
        Assert.Equal("SoundSource_21", f.Sound.SoundList[21].Root.Name);
    }

    [Fact]
    public void A_slot_destroyed_with_its_vehicle_is_rebuilt_on_the_next_search()
    {
        using var f = Standard();
        var car = new SceneObject("Car");
        // A positioned sound (playType 1) moves its source under the given parent, so destroying
        // the car takes the source with it. The slot itself stays in the list, empty, until a
        // later play needs it.
        var source = f.Play("Pos", car.Transform)!;
        Assert.Same(car.Transform, source.Transform.Parent);
        EngineObject.DestroyImmediate(car);
        Assert.False(f.Sound.SoundList[0].HasSource);
        var next = f.Play("Loop")!;
        Assert.True(f.Sound.SoundList[0].HasSource);
        Assert.Same(f.Sound.SoundList[0].Audio, next);
        Assert.Equal("AudioSource", next.SceneObject.Name);
    }

    [Fact]
    public void Keys_ignore_case_a_repeated_key_keeps_the_first_row_and_unknown_keys_answer_none()
    {
        using var f = Standard();
        // The message is already there because the fixture fills the table, and so meets the
        // repeated key, while it is being built.
        Assert.True(f.Logged("table same key : CLICK"));
        Assert.Equal("Click", f.Sound.GetSoundOptionData("click")!.ResName);
        Assert.Equal("Click", f.Play("cLiCk")!.Clip!.Name);
        Assert.Null(f.Play("Nope"));
        Assert.True(f.Logged("Not found sound data table : Nope"));
    }

    [Fact]
    public void Music_is_not_restarted_by_its_clips_name_and_another_key_replaces_it_on_the_same_slot()
    {
        using var f = Standard();
        f.Sound.PlayBGM("Music_A");
        f.Sound.PlayBGM("Music_A");
        Assert.Equal(1, f.VoicesOf("Music_A"));
        // The name is compared with the playing clip's own name, exactly: another spelling, or a key whose clip is
        // named otherwise, starts the music again.
        f.Sound.PlayBGM("music_a");
        Assert.Equal(2, f.VoicesOf("Music_A"));
        f.Sound.PlayBGM("Music_Keyed");
        f.Sound.PlayBGM("Music_Keyed");
        Assert.Equal(2, f.VoicesOf("music_file"));
        var slot = f.Sound.BGMRes!.Audio;
        f.Sound.PlayBGM("Music_B");
        // Changing the music swaps the clip on the same source, so a reference taken earlier stays
        // valid and the pitch change below reaches it.
        Assert.Same(slot, f.Sound.BGMRes.Audio);
        Assert.Equal("Music_B", slot!.Clip!.Name);
        Assert.True(slot.IsPlaying);
        f.Sound.ChangeBGMPitch(1.2f);
        Assert.Equal(1.2f, slot.Pitch);
    }

    /// <summary>
    /// A null name stops whatever music plays. A given name must match the clip's name including
    /// case, so "music_a" leaves Music_A playing.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("Music_A", true)]
    [InlineData("music_a", false)]
    [InlineData("Music_B", false)]
    public void StopBGM_stops_any_music_without_a_name_and_only_a_clip_of_exactly_that_name_with_one(string? name, bool stops)
    {
        using var f = Standard();
        f.Sound.PlayBGM("Music_A");
        f.Sound.StopBGM(name);
        Assert.Equal(!stops, f.Sound.BGMRes!.Audio!.IsPlaying);
        // Stopping leaves the clip on the source; only playback ends.
        Assert.NotNull(f.Sound.BGMRes.Audio.Clip);
    }

    [Fact]
    public void Scene_refresh_keeps_the_music_and_empties_the_effect_slots_and_the_cache_releasing_by_name()
    {
        using var f = Standard();
        var loader = new RecordingLoader();
        f.Sound.ClipLoader = loader;
        f.Sound.PlayBGM("Music_A");
        var effect = f.Play("Loop")!;
        f.Play("Click");
        // One cached clip each for the music, the loop and the click.
        Assert.Equal(3, f.Sound.LoadedClipCount);
        f.Sound.RefreshSoundLayer();
        Assert.True(f.Sound.BGMRes!.Audio!.IsPlaying);
        Assert.False(effect.IsPlaying);
        Assert.Null(effect.Clip);
        Assert.Equal(0, f.Sound.LoadedClipCount);
        // The music's clip is released from the cache too, although its source plays on. The names
        // come in the order in which the clips were loaded.
        Assert.Equal(["Music_A", "Loop", "Click"], loader.Released);
        f.Play("Loop");
        // A second load of the same name shows that the cache really was emptied.
        Assert.Equal(2, loader.Loads.Count(l => l == "Loop"));
    }

    [Fact]
    public void A_preloaded_interface_sound_plays_from_the_cache_and_an_empty_entry_loads_nothing()
    {
        using var f = Standard();
        var loader = new RecordingLoader();
        f.Sound.ClipLoader = loader;
        f.Data.UIList.Add(new SoundUIItem { type = UIType.Popup, soundName = "Click" });
        // The list holds no entry for Noti, so there is no name to load and the loader is not
        // called.
        f.Sound.LoadUISound(UIType.Noti);
        Assert.Empty(loader.Loads);
        f.Sound.LoadUISound(UIType.Popup);
        Assert.Equal(["Click"], loader.Loads);
        f.Sound.PlayUISound(UIType.Popup);
        // Still one load after playing: the preloaded clip was used.
        Assert.Equal(["Click"], loader.Loads);
        Assert.Equal(1, f.VoicesOf("Click"));
        f.Sound.StopUISound(UIType.Popup);
        Assert.False(f.Sound.SoundList[0].IsPlaying);
    }

    [Fact]
    public void Music_only_mode_drops_requests_not_the_answer_of_a_slow_clip_asked_for_before_it()
    {
        // The loader holds the load back until Finish, so the mode can be switched between the
        // request and its answer. The mode is tested when a sound is requested, not when its clip
        // arrives, so the callback still gets a source.
        using var f = Standard();
        var loader = new SlowLoader();
        f.Sound.ClipLoader = loader;
        var answers = new List<AudioSource?>();
        f.Sound.PlaySound("Hit", callback: answers.Add);
        Assert.Empty(answers);
        f.Sound.BgmOnly(true);
        loader.Finish();
        Assert.Single(answers);
        Assert.NotNull(answers[0]);
        Assert.Equal(1, f.VoicesOf("Hit"));
    }

    [Fact]
    public void Music_only_mode_drops_unforced_requests_without_an_answer_and_plays_forced_ones()
    {
        using var f = Standard();
        f.Data.UIList.Add(new SoundUIItem { type = UIType.ButtonClick, soundName = "Click" });
        var looping = f.Play("Loop")!;
        f.Sound.BgmOnly(true);
        // Entering the mode also stops effects that are already playing.
        Assert.False(looping.IsPlaying);
        var answered = 0;
        AudioSource? got = null;
        f.Sound.PlayUISound(UIType.ButtonClick, s => { answered++; got = s; });
        f.Sound.PlaySound("Hit", callback: _ => answered++);
        // An empty key gets no answer in this mode either. Callers must not wait for a callback
        // here, unlike an unknown key in normal mode, which is answered with null.
        f.Sound.PlaySound("", callback: _ => answered++);
        f.Frames(2);
        Assert.Equal(0, answered);
        Assert.Equal(0, f.VoicesOf("Click"));
        f.Sound.PlayUISound(UIType.ButtonClick, s => got = s, forcePlay: true);
        Assert.True(got!.IsPlaying);
        f.Sound.BgmOnly(false);
        f.Sound.PlaySound("Hit", callback: _ => answered++);
        f.Frames(2);
        Assert.Equal(1, answered);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_only_mine_sound_of_a_vehicle_that_is_not_focused_answers_none(bool focused, bool plays)
    {
        using var f = Standard();
        // The fake's IsMe stays true in both cases, so focus alone decides. A refused sound still
        // calls back, with null, so a caller is not left waiting.
        var vehicle = new FakeSoundActor { IsFocused = focused };
        var called = false;
        AudioSource? got = null;
        f.Sound.PlayActorSound("Mine", SoundManager.SOUND_EXT, vehicle, null, 0f, false, s => { called = true; got = s; });
        Assert.True(called);
        Assert.Equal(plays, got is not null);
    }

    [Fact]
    public void Volumes_multiply_master_type_and_row_and_are_written_through_the_option_store()
    {
        using var f = Standard();
        f.Sound.SetVolume(SOUND_TYPE.Master, 0.5f);
        f.Sound.SetVolume(SOUND_TYPE.Effect, 0.8f);
        // Master 0.5 × type 0.8 × the row's 0.9 gives 0.36.
        Assert.Equal(0.36f, f.Play("Hit")!.Volume, 4);
        Assert.Equal(0.5f, f.Sound.GetVolume(SOUND_TYPE.Master, true));
        Assert.Equal(0.8f, f.Sound.GetVolume(SOUND_TYPE.Effect, false));
        // MAX is not a volume type: the call is logged and nothing is stored.
        f.Sound.SetVolume(SOUND_TYPE.MAX, 0.3f);
        Assert.True(f.Logged("Can not Find SOUND_TYPE (MAX)"));
        Assert.False(GameOptionController.HasValue(GameOptionController.OptionType.MAX));
        // The option is found by adding the sound type to MasterVolume, so both enums must keep
        // the same order. Each type gets its own value, 0.1 for the first and 0.1 more for each
        // next, so a mixed-up key would show.
        for (var t = SOUND_TYPE.Master; t < SOUND_TYPE.MAX; t++)
        {
            f.Sound.SetVolume(t, 0.1f * ((int)t + 1));
            Assert.Equal(0.1f * ((int)t + 1), Settings.GetFloat(GameOptionController.GetKey(GameOptionController.OptionType.MasterVolume + (int)t)), 4);
        }
    }

    [Fact]
    public void Stored_volume_options_are_read_when_the_manager_wakes()
    {
        using var f = Standard();
        GameOptionController.SetFloatValue(GameOptionController.OptionType.UIVolume, 0.25f);
        // The fixture's manager was made before the option was stored, so a new one is needed to
        // read it. EffectVolume was not stored and falls back to 1.
        var fresh = SoundManager.CreateInstance();
        Assert.Equal(0.25f, fresh.UIVolume);
        Assert.Equal(1f, fresh.EffectVolume);
    }

    [Fact]
    public void A_voice_ducks_the_music_while_it_plays_and_a_later_ending_influence_is_kept()
    {
        using var f = Standard();
        f.Data.SoundMixerDatas.MixerTableList.Add(Mixer(SoundSubType.Voice, (SoundSubType.BGM, 0.6f)));
        f.ClipLength(SOUND_TYPE.Voice, "Voice", 2f);
        f.ClipLength(SOUND_TYPE.Voice, "Voice_Short", 0.5f);
        f.Sound.PlayBGM("Music_A");
        var music = f.Sound.BGMRes!.Audio!;
        Assert.Equal(1f, music.Volume, 4);
        f.Play("Voice");
        // The mixer value is the share taken away: 1 − 0.6 leaves 0.4.
        Assert.Equal(0.4f, music.Volume, 4);
        f.Play("Voice_Short");
        f.Frames(60);
        // After 60 frames (1 s) the 0.5 s voice is over but the 2 s voice still plays, so the
        // ducking must hold. It is 0.4 and not 0.4 × 0.4: two sounds of one type do not duck
        // twice.
        Assert.Equal(0.4f, music.Volume, 4);
        // 125 frames in all are about 2.08 s, just past the longer voice.
        f.Frames(65);
        Assert.Equal(1f, music.Volume, 4);
    }

    [Fact]
    public void Music_starts_and_follows_its_volume_option_without_the_ducking_factor_which_only_a_ducking_change_applies()
    {
        using var f = Standard();
        f.Data.SoundMixerDatas.MixerTableList.Add(Mixer(SoundSubType.Voice, (SoundSubType.BGM, 0.6f)));
        f.ClipLength(SOUND_TYPE.Voice, "Voice", 2f);
        f.Play("Voice");
        // Started under a playing voice: full volume, no ducking factor.
        f.Sound.PlayBGM("Music_A");
        var music = f.Sound.BGMRes!.Audio!;
        Assert.Equal(1f, music.Volume, 4);
        // The factor is known to the manager although the music has not taken it up yet.
        Assert.Equal(0.4f, f.Sound.GetDynamicVolume(SoundSubType.BGM), 4);
        // A second voice starts: the ducking is applied.
        f.Play("Voice");
        Assert.Equal(0.4f, music.Volume, 4);
        // The music option changes while the voices play: recomputed without the factor.
        f.Sound.SetVolume(SOUND_TYPE.BGM, 0.5f);
        Assert.Equal(0.5f, music.Volume, 4);
        f.Sound.SetVolume(SOUND_TYPE.Master, 0.5f);
        // Master 0.5 × music 0.5 gives 0.25; with the ducking factor it would have been 0.1.
        Assert.Equal(0.25f, music.Volume, 4);
    }

    [Fact]
    public void Two_influences_of_half_give_a_quarter()
    {
        using var f = Standard();
        f.Data.SoundMixerDatas.MixerTableList.Add(Mixer(SoundSubType.UI, (SoundSubType.SfxSub2, 0.5f)));
        f.Data.SoundMixerDatas.MixerTableList.Add(Mixer(SoundSubType.Narrator, (SoundSubType.SfxSub2, 0.5f)));
        var ducked = f.Play("Sub2Loop")!;
        f.Play("Click");
        f.Play("Narration");
        // Influences of different types multiply: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, ducked.Volume, 4);
        Assert.Equal(0.25f, f.Sound.GetDynamicVolume(SoundSubType.SfxSub2), 4);
        // 70 frames are about 1.17 s, so both 1 s clips have ended and the looping sound returns
        // to full volume.
        f.Frames(70);
        Assert.Equal(1f, ducked.Volume, 4);
    }

    [Fact]
    public void Other_mute_mutes_every_other_effect_slot_not_the_music_and_ends_with_its_sound()
    {
        using var f = Standard();
        f.Sound.PlayBGM("Music_A");
        var other = f.Play("Loop")!;
        var loud = f.Play("Hit", isOtherMute: true)!;
        Assert.True(other.Mute);
        Assert.False(loud.Mute);
        Assert.False(f.Sound.BGMRes!.Audio!.Mute);
        Assert.Equal(BaseVolumeState.eVolumeState.OtherMute, f.Sound.CurrentVolumeState);
        // The muting sound is a 1 s clip, over after 70 frames. Its end must lift the mute by
        // itself, with no call from the test.
        f.Frames(70);
        Assert.False(other.Mute);
        Assert.Equal(BaseVolumeState.eVolumeState.Default, f.Sound.CurrentVolumeState);
    }

    [Fact]
    public void A_resource_name_that_leaves_its_folder_is_refused()
    {
        using var f = Standard();
        Assert.Null(f.Play("Escape"));
        Assert.True(f.Logged("not a plain file name"));
        // Checks that no voice was started from the escaped path, beyond the null answer.
        Assert.DoesNotContain(f.Output.Voices, v => v.ClipAddress.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_type_without_a_template_fails_unplayed_and_unanswered()
    {
        using var f = Standard();
        // Replaces the option template with one lacking the Narrator child. GetChild takes the
        // sound type as an index, so the template's children must follow the enum's order.
        // CreateLayer has to come after this for the manager to use the new template.
        Assets.RegisterTemplate(SoundManager.SOUND_OPTION_PATH + SoundManager.SOUND_OPTION_NAME, () =>
        {
            var root = Sample.SampleSounds.BuildOptionTemplate();
            EngineObject.DestroyImmediate(root.Transform.GetChild((int)SOUND_TYPE.Narrator).SceneObject);
            return root;
        });
        f.Sound.CreateLayer();
        var answered = false;
        f.Sound.PlaySound("Narration", callback: _ => answered = true);
        // No callback at all here, unlike a clip that fails to load, which is answered with null.
        Assert.False(answered);
        Assert.Equal(0, f.VoicesOf("Narration"));
        Assert.True(f.Logged("no sound option template for Narrator"));
        // Other types are unaffected by the missing template.
        Assert.NotNull(f.Play("Click"));
    }

    [Fact]
    public void Clip_end_action_clear_return_moves_the_source_back_and_removes_the_clip()
    {
        // The two rows differ only in their end action, so the difference after the clips end
        // comes from it: Fx goes back under its slot without a clip, while Stay remains on the
        // car.
        using var f = new SoundFixture(Row("Fx", SOUND_TYPE.Effect, SoundSubType.SfxSub1, playType: 1, end: SoundEndCallbackActionType.ClearReturn),
            Row("Stay", SOUND_TYPE.Effect, SoundSubType.SfxSub1, playType: 1));
        var car = new SceneObject("Car");
        var fx = f.Play("Fx", car.Transform)!;
        var stay = f.Play("Stay", car.Transform)!;
        f.Frames(70);
        Assert.Null(fx.Clip);
        Assert.Same(f.Sound.SoundList[0].Root.Transform, fx.Transform.Parent);
        Assert.Same(car.Transform, stay.Transform.Parent);
    }

    [Fact]
    public void An_offline_render_of_the_music_halves_under_a_narrator_line_ducking_by_half()
    {
        using var f = Standard();
        f.Data.SoundMixerDatas.MixerTableList.Add(Mixer(SoundSubType.Narrator, (SoundSubType.BGM, 0.5f)));
        var tone = new float[22050];
        for (var i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(i * 2f * MathF.PI * 440f / 22050f);
        f.Output.Clips["Sounds/BGM/Music_A"] = AudioClip.Create("Music_A", tone, 1, 22050);
        // The narration is silent, so it ducks the music without adding to the rendered sound that
        // is measured.
        f.Output.Clips["Sounds/Narrator/Narration"] = AudioClip.Create("Narration", new float[22050], 1, 22050);
        f.Sound.PlayBGM("Music_A");
        f.Frames(1);
        var full = Rms(f.Output);
        f.Play("Narration");
        f.Frames(1);
        // Comparing two readings cancels the tone's own level, leaving just the ducking factor of
        // 1 − 0.5.
        Assert.Equal(0.5f, Rms(f.Output) / full, 2);
    }

    /// <summary>
    /// Renders 4410 samples and returns their root mean square. This grows in proportion to volume,
    /// so the ratio of two readings is the ratio of the volumes.
    /// </summary>
    private static float Rms(NullAudioOutput output)
    {
        var buffer = new float[2 * 2205];
        output.Render(buffer, 22050);
        return MathF.Sqrt(buffer.Sum(x => x * x) / buffer.Length);
    }

    /// <summary>
    /// Builds one mixer row: while a sound of the first type plays, each listed type loses the
    /// given share of its volume, so 0.6 leaves 0.4.
    /// </summary>
    private static SoundMixerData Mixer(SoundSubType from, params (SoundSubType To, float Reduce)[] to) => new()
    {
        InfluentialType = from,
        InfluencedDatas = to.Select(t => new SoundMixerInfluencedData { soundSubType = t.To, adjustValue = t.Reduce }).ToList(),
    };

    [Fact]
    public void A_clip_that_fails_to_load_is_answered_with_none_and_not_cached_so_each_play_loads_it_again()
    {
        using var f = Standard();
        var loader = new MissingLoader("Hit");
        f.Sound.ClipLoader = loader;
        var answers = new List<AudioSource?>();
        for (int i = 0; i < 3; i++) f.Sound.PlaySound("Hit", callback: answers.Add);
        // Each request gets its own null answer; a failure is not remembered, so the file is tried
        // three times.
        Assert.Equal([null, null, null], answers);
        Assert.Equal(["Hit", "Hit", "Hit"], loader.Loads);
        Assert.Equal(0, f.VoicesOf("Hit"));
        Assert.Equal(0, f.Sound.LoadedClipCount);
        Assert.NotNull(f.Play("Click"));
        Assert.NotNull(f.Play("Click"));
        // Click was played twice but loaded once, which shows that successful loads are still
        // cached.
        Assert.Equal(["Hit", "Hit", "Hit", "Click"], loader.Loads);
    }

    /// <summary>
    /// Fails one resource name and loads the others as usual. The name is recorded before the
    /// choice, so failed attempts count too.
    /// </summary>
    private sealed class MissingLoader(string missing) : SoundClipLoader
    {
        public readonly List<string> Loads = [];

        public override void Load(string folder, string resName, string extension, Action<AudioClip?> done)
        {
            Loads.Add(resName);
            if (resName == missing) done(null);
            else base.Load(folder, resName, extension, done);
        }
    }

    /// <summary>
    /// Queues each load and runs none until Finish, standing for a clip that takes time to arrive.
    /// </summary>
    private sealed class SlowLoader : SoundClipLoader
    {
        private readonly List<Action> _pending = [];

        public override void Load(string folder, string resName, string extension, Action<AudioClip?> done) =>
            _pending.Add(() => base.Load(folder, resName, extension, done));

        public void Finish()
        {
            // Works on a copy, because a load's callback may request another clip, and adding to
            // the list while looping over it would throw.
            foreach (var p in _pending.ToList()) p();
            _pending.Clear();
        }
    }

    /// <summary>
    /// Notes each load and release in order while loading normally, so a test can tell a cache hit
    /// (no new entry) from a load.
    /// </summary>
    private sealed class RecordingLoader : SoundClipLoader
    {
        public readonly List<string> Loads = [];
        public readonly List<string> Released = [];

        public override void Load(string folder, string resName, string extension, Action<AudioClip?> done)
        {
            Loads.Add(resName);
            base.Load(folder, resName, extension, done);
        }

        /// <summary>
        /// Only records the name; the base release is not called.
        /// </summary>
        public override void Release(string clipName) => Released.Add(clipName);
    }
}
