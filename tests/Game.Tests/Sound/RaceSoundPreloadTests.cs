using Engine;
using Game.DataTables;
using Game.Race.Sound;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Sound;

/// <summary>The race's load reads every clip a race plays, so no sound of the race reads its file mid-race.</summary>
[Collection(EngineCollection.Name)]
public sealed class RaceSoundPreloadTests
{
    [Fact]
    public void After_the_race_preload_every_sound_but_the_music_plays_from_the_cache_and_the_pool_is_untouched()
    {
        using var f = new ActorFixture(withTables: false);
        Audio.Output = new NullAudioOutput();
        try
        {
            Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
            SampleSounds.RegisterTemplate();
            var sound = SoundManager.Instance!;
            Assert.True(f.Runtime.RunUntilComplete(sound.InitTable()));
            var rows = ((SoundOptionDataTable_List)DataTableManager.Instance.GetDataTableList(SoundOptionDataTable_List.NAME)!).DataList.Values.OfType<SoundOptionDataTable>().ToList();
            var effects = rows.Where(r => (SOUND_TYPE)r.SoundType != SOUND_TYPE.BGM).Select(r => r.Key).ToList();
            var music = rows.Where(r => (SOUND_TYPE)r.SoundType == SOUND_TYPE.BGM).Select(r => r.Key).ToList();
            Assert.NotEmpty(effects);
            Assert.NotEmpty(music);
            Assert.Contains(effects, k => !sound.IsClipLoaded(k));

            sound.PreloadRaceSounds();

            Assert.DoesNotContain(effects, k => !sound.IsClipLoaded(k));
            // Loading makes no slot: the pool grows only when a sound finds every slot playing.
            Assert.Equal(SoundManager.START_AUDIO_COUNT, sound.AudioCount);
            // The music loads when it is chosen (a race plays one piece of it).
            Assert.DoesNotContain(music, k => sound.IsClipLoaded(k));
        }
        finally
        {
            Audio.Output = null!;
        }
    }
}
