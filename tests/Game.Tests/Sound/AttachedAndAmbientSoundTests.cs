/*
 * Tests scene components that start sounds: one tied to its object's enabling, one that works
 * through a list of ambience entries, and an emitter that picks from a list of names. Each test
 * builds the sound fixture with Rig before any scene object, drives a component by enabling its
 * object, sending race events or calling its trigger methods, and then reads the recorded voices
 * or the source the component kept. Stopped voices stay recorded, so a check for sound still
 * running also asks for Playing. The shared collection keeps tests that touch the static race
 * state from running side by side.
 */
using Engine;
using Game.Protocol.Enums;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Race.Sound;
using Game.Race.Track;
using static Game.Tests.Sound.SoundFixture;

namespace Game.Tests.Sound;

[Collection(EngineCollection.Name)]
public sealed class AttachedAndAmbientSoundTests
{
    /// <summary>
    /// Hum loops, so in these tests only a stop can end it, never the clip running out. A, B and C
    /// have the only one-letter names, which lets the sequence tests pick them out of the recorded
    /// voices by name length.
    /// </summary>
    private static SoundFixture Rig() => new(
        Row("Hum", SOUND_TYPE.Ambient, SoundSubType.AmbiSub1, loop: true, playType: 1),
        Row("Cheer", SOUND_TYPE.Ambient, SoundSubType.AmbiSub1, playType: 1),
        Row("A", SOUND_TYPE.Ambient, SoundSubType.AmbiSub1),
        Row("B", SOUND_TYPE.Ambient, SoundSubType.AmbiSub1),
        Row("C", SOUND_TYPE.Ambient, SoundSubType.AmbiSub1));

    /// <summary>
    /// The object comes back still switched off with Type and SoundName set, so the caller's
    /// SetActive(true) is the first enable the player acts on. Added to an active object, the
    /// component would be enabled before it had a name.
    /// </summary>
    private static AttachSoundPlayer Attached(AttachSoundPlayer.PlayType type, string key)
    {
        var o = new SceneObject("Pickup");
        o.SetActive(false);
        var p = o.AddComponent<AttachSoundPlayer>();
        p.Type = type;
        p.SoundName = key;
        return p;
    }

    [Theory]
    [InlineData(AttachSoundPlayer.PlayType.None, 0, false)]
    [InlineData(AttachSoundPlayer.PlayType.PlayActive, 1, true)]
    [InlineData(AttachSoundPlayer.PlayType.PlayWhileActivated, 1, false)]
    public void The_attached_player_plays_on_enable_and_only_while_activated_stops_on_disable(AttachSoundPlayer.PlayType type, int voices, bool playsAfterDisable)
    {
        using var f = Rig();
        var p = Attached(type, "Hum");
        p.SceneObject.SetActive(true);
        Assert.Equal(voices, f.VoicesOf("Hum"));
        p.SceneObject.SetActive(false);
        Assert.Equal(playsAfterDisable, f.Output.Voices.Any(v => v.Clip.Name == "Hum" && v.Playing));
    }

    [Fact]
    public void A_while_activated_player_leaves_a_source_another_sound_took_over_playing_and_keeps_it()
    {
        using var f = Rig();
        var p = Attached(AttachSoundPlayer.PlayType.PlayWhileActivated, "Hum");
        p.SceneObject.SetActive(true);
        var source = p.Source!;
        // The pool slot is freed and taken by another sound before the object is switched off.
        f.Sound.StopSound(source);
        var other = f.Play("A")!;
        // Proves the pool really lent the same source again; with a different one, the checks
        // below would pass without testing anything. The player still holds this source, so on
        // disable it has to notice that the sound on it is no longer its own.
        Assert.Same(source, other);
        p.SceneObject.SetActive(false);
        Assert.True(other.IsPlaying);
        Assert.Same(source, p.Source);
    }

    [Fact]
    public void The_attached_player_keeps_its_earlier_source_when_music_only_mode_drops_its_request()
    {
        using var f = Rig();
        var p = Attached(AttachSoundPlayer.PlayType.PlayActive, "Hum");
        p.SceneObject.SetActive(true);
        var earlier = p.Source;
        Assert.NotNull(earlier);
        p.SceneObject.SetActive(false);
        // PlayActive does not stop on disable, so the loop is still running here. Music-only mode
        // silences it, and the enable that follows gets no new source; the player must then keep
        // the old reference instead of overwriting it with null.
        f.Sound.BgmOnly(true);
        p.SceneObject.SetActive(true);
        Assert.Same(earlier, p.Source);
        Assert.DoesNotContain(f.Output.Voices, v => v.Clip.Name == "Hum" && v.Playing);
    }

    /// <summary>
    /// The name is padded with spaces while the rows hold the bare key, so each test that expects a
    /// sound through here also needs the player to trim it. The default layer matches Body's, and
    /// RaceEvent matters to the race event test alone. The data is returned because the player
    /// stores its playing source there.
    /// </summary>
    private static (AmbientSoundPlayerObject Player, PlaySoundData Data) Ambient(AmbientSoundPlayerObject.PlayType type, string key, int layer = 14)
    {
        var o = new SceneObject("Ambience");
        o.SetActive(false);
        var player = o.AddComponent<AmbientSoundPlayerObject>();
        var data = new PlaySoundData { SoundName = " " + key + " ", PlayType = type, TriggerLayerList = [layer], RaceEvent = RaceEvent.EventType.GOAL_IN };
        player.PlaySoundDataList = [data];
        o.SetActive(true);
        return (player, data);
    }

    private static Collider Body(int layer = 14)
    {
        var o = new SceneObject("Body") { Layer = layer };
        return o.AddComponent<BoxCollider>();
    }

    [Fact]
    public void A_trigger_entry_plays_once_per_race_until_the_next_start_and_nothing_before_the_driving_phase()
    {
        using var f = Rig();
        var (player, _) = Ambient(AmbientSoundPlayerObject.PlayType.TriggerEnter, "Cheer");
        var body = Body();
        player.OnTriggerEnter(body);
        Assert.Equal(0, f.VoicesOf("Cheer"));
        RaceManager.ChangeState(RaceManager.RaceState.START);
        player.OnTriggerEnter(body);
        player.OnTriggerEnter(body);
        Assert.Equal(1, f.VoicesOf("Cheer"));
        player.OnTriggerEnter(Body(layer: 3));
        Assert.Equal(1, f.VoicesOf("Cheer"));
        // START is handed straight to the player and re-arms its entry; the race state stays in
        // the driving phase, so the next contact plays at once and brings the count to 2.
        player.ReceiveRaceEvent(new RaceNotify { Event = RaceEvent.Create(RaceEvent.EventType.START) });
        player.OnTriggerEnter(body);
        Assert.Equal(2, f.VoicesOf("Cheer"));
    }

    [Theory]
    [InlineData(AmbientSoundPlayerObject.PlayType.StayInTrigger, false)]
    [InlineData(AmbientSoundPlayerObject.PlayType.TriggerEnter, true)]
    public void A_stay_entry_stops_on_exit_and_an_enter_entry_does_not(AmbientSoundPlayerObject.PlayType type, bool playsAfterExit)
    {
        using var f = Rig();
        var (player, data) = Ambient(type, "Hum");
        RaceManager.ChangeState(RaceManager.RaceState.START);
        var body = Body();
        player.OnTriggerEnter(body);
        var source = data.AudioSource!;
        Assert.True(source.IsPlaying);
        player.OnTriggerExit(body);
        Assert.Equal(playsAfterExit, source.IsPlaying);
    }

    [Fact]
    public void A_camera_entry_plays_on_the_race_cameras_lens()
    {
        using var f = Rig();
        var rig = new SceneObject("RaceCameraRig");
        var lens = new SceneObject("Lens");
        // The camera sits on a child of the object that MainCamera points at, so the player must
        // search below the rig; attaching to the rig itself would fail the parent check.
        lens.Transform.SetParent(rig.Transform, keepWorld: false);
        lens.AddComponent<Camera>();
        RaceStorage.MainCamera = rig.AddComponent<Throwaway>();
        var o = new SceneObject("Ambience");
        o.SetActive(false);
        var player = o.AddComponent<AmbientSoundPlayerObject>();
        var data = new PlaySoundData { SoundName = "Hum", PlayType = AmbientSoundPlayerObject.PlayType.PlayOnEnable, SoundAttachedType = AmbientSoundPlayerObject.AttachedType.OnlyCamera };
        player.PlaySoundDataList = [data];
        o.SetActive(true); // created and enabled: it plays its on-enable entry
        Assert.Same(lens.Transform, data.AudioSource!.Transform.Parent);
        RaceStorage.MainCamera = null;
    }

    /// <summary>
    /// Gives MainCamera a component to point at that has no Camera of its own, so the lens can only
    /// be found through the hierarchy.
    /// </summary>
    private sealed class Throwaway : Component
    {
    }

    [Fact]
    public void A_race_event_entry_plays_on_its_event_only()
    {
        using var f = Rig();
        var (player, _) = Ambient(AmbientSoundPlayerObject.PlayType.RaceEvent, "Cheer");
        RaceNotify.SendNotify(RaceEvent.EventType.FINISH);
        Assert.Equal(0, f.VoicesOf("Cheer"));
        RaceNotify.SendNotify(RaceEvent.EventType.GOAL_IN);
        Assert.Equal(1, f.VoicesOf("Cheer"));
    }

    [Theory]
    [InlineData(EnvSoundSetting.SelectSoundType.Sequence, "A,B,C", EnvSoundSetting.State.End)]
    [InlineData(EnvSoundSetting.SelectSoundType.SequenceLoop, "A,B,C,A,B", EnvSoundSetting.State.Playing)]
    public void Sequence_emitters_play_their_names_in_order_once_or_round_and_round(EnvSoundSetting.SelectSoundType select, string heard, EnvSoundSetting.State end)
    {
        using var f = Rig();
        var o = new SceneObject("Emitter");
        o.SetActive(false);
        var env = o.AddComponent<EnvSoundSetting>();
        env.selectType = select;
        env.soundName = ["A", "B", "C"];
        o.SetActive(true);
        f.Frames(1); // the first frame puts the state and the sequence back to their start
        o.SetActive(false);
        // The first enable already asked for A before the first frame reset the emitter, so voices
        // up to here are skipped and only the second enable's run is compared.
        int before = f.Output.Voices.Count;
        o.SetActive(true);
        f.Frames(4 * 60 + 30);
        var names = f.Output.Voices.Skip(before).Select(v => v.Clip.Name).Where(n => n.Length == 1).Take(5);
        Assert.Equal(heard, string.Join(",", names));
        Assert.Equal(end, env.CurrentState);
    }

    [Fact]
    public void An_emitter_created_playing_asks_for_its_first_name_and_its_first_frame_sets_it_ready_again()
    {
        using var f = Rig();
        var o = new SceneObject("Emitter");
        o.SetActive(false);
        var env = o.AddComponent<EnvSoundSetting>();
        env.selectType = EnvSoundSetting.SelectSoundType.Sequence;
        env.soundName = ["A", "B", "C"];
        o.SetActive(true); // the enable asks for "A"
        Assert.Equal(1, env.NextSoundIndex);
        f.Frames(1);
        Assert.Equal(0, env.NextSoundIndex);
        Assert.Equal(EnvSoundSetting.State.Ready, env.CurrentState);
        f.Frames(4 * 60 + 30); // ready, and nothing starts it again
        Assert.Equal("A", string.Join(",", f.Output.Voices.Select(v => v.Clip.Name).Where(n => n.Length == 1)));
    }

    [Theory]
    [InlineData(EnvSoundSetting.TriggerType.OnlyMe, 0)]
    [InlineData(EnvSoundSetting.TriggerType.AllVehicle, 1)]
    public void An_only_me_emitter_ignores_other_racers(EnvSoundSetting.TriggerType trigger, int voices)
    {
        using var f = Rig();
        var o = new SceneObject("Emitter");
        var env = o.AddComponent<EnvSoundSetting>();
        env.playType = EnvSoundSetting.PlayType.PlayOnTrigger;
        env.triggerType = trigger;
        env.selectType = EnvSoundSetting.SelectSoundType.RandomTrigger;
        env.soundName = ["Cheer"];
        // Lets the emitter's first frame pass before the contact, since that frame puts its state
        // back to the start.
        f.Frames(1);
        var car = new SceneObject("OtherCar");
        car.AddComponent<VehicleModel>().InitializeActor(car.AddComponent<Game.Race.Actors.ActorVehicle>());
        var body = Body();
        // The collider hangs under the car, so the emitter has to look up through the parents to
        // learn whose body touched it.
        body.Transform.SetParent(car.Transform, keepWorld: false);
        env.OnTriggerEnter(body);
        Assert.Equal(voices, f.VoicesOf("Cheer"));
    }
}
