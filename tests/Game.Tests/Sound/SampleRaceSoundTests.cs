/*
 * Runs one sample race from table load to countdown and checks its sounds on the way. The steps
 * build on each other: the sound table and narrator data come first, then the track with its
 * ambience, then a car whose engine sound is started by hand, and last the music with a narrator
 * line over it. Results are read from the null output's voices and from the live audio sources.
 * Audio.Output is static, so it is cleared in the finally block even when a check fails.
 */
using Engine;
using Game.DataTables;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Sound;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Sound;

/// <summary>The sample sound set in a race on the generated track, heard through the null output.</summary>
[Collection(EngineCollection.Name)]
public sealed class SampleRaceSoundTests
{
    [Fact]
    public void The_sample_race_plays_ambience_engine_gears_idle_music_and_a_ducking_countdown()
    {
        using var f = new ActorFixture(withTables: false);
        var output = new NullAudioOutput();
        Audio.Output = output;
        try
        {
            Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
            SampleSounds.RegisterTemplate();
            var sound = SoundManager.Instance!;
            Assert.True(f.Runtime.RunUntilComplete(sound.InitTable()));
            Assert.NotNull(sound.GetSoundDataContainer());
            var narrator = NarratorManager.Instance!;
            Assert.True(f.Runtime.RunUntilComplete(narrator.InitData()));
            Assert.NotEmpty(narrator.Data!.NarratorList);

            var track = TrackGenerator.Load();
            Assert.Contains(output.Voices, v => v.Clip.Name == "AMB_Crowd" && v.Playing);
            Assert.Contains(output.Voices, v => v.Clip.Name == "AMB_Wind" && v.Playing);

            var info = ActorFixture.Participant(ActorFixture.PlayerNo, 0, vehicleItem: SampleTables.SetCarItem);
            info.DriverInfo = new Game.Protocol.Data.Driver { SerialNo = SampleTables.SetDriverItem };
            RaceStorage.Initialize([info]);
            var car = (ActorPlayer)f.Build(info);
            var engine = car.SceneObject.GetComponentInChildren<EngineSoundController>()!;
            engine.Init(car, isWorld: false);
            engine.Play();
            f.Runtime.RunFrames(2, 1f / 60f);
            Assert.True(engine.IsPlaying);
            Assert.All(engine.Gears, g => Assert.True(g.audioSource!.IsPlaying));
            Assert.True(engine.IsIdle);
            Assert.Equal("Engine_Comet_Idle", engine.IdleSource!.Clip!.Name);

            sound.PlayBGM("BGM_Race_Calm");
            var music = sound.BGMRes!.Audio!;
            // Read before the countdown, so the later checks are relative: half of this while the
            // line plays, all of it afterwards, whatever volume the music row sets.
            var full = music.Volume;
            narrator.Initialize();
            RaceNotify.SendNotify(RaceEvent.EventType.START_COUNT, 3);
            Assert.Equal(NarratorDataContainer.NarratorType.StartCount3, narrator.CurrentLine!.narratorType);
            Assert.Equal(full * 0.5f, music.Volume, 4);
            // 120 frames of 1/60 s make 2 s, enough for the countdown line to end and its ducking
            // to be lifted.
            f.Runtime.RunFrames(120, 1f / 60f);
            Assert.Equal(full, music.Volume, 4);
        }
        finally
        {
            Audio.Output = null!;
        }
    }
}
