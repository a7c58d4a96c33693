/*
 * Runs the sound manager over the sample tables and checks when effect clips enter and leave its
 * cache. The order matters: tables first, then the manager's InitTable, then the plays, and the
 * refresh last. Audio.Output and the manager are static state, so the class joins the engine
 * collection, whose test classes do not run in parallel, and the test clears the output when it
 * ends.
 */
using Engine;
using Game.DataTables;
using Game.Race.Sound;
using Game.Tests.Actors;
using Sample;

namespace Game.Tests.Sound;

/// <summary>A race's sounds load at their first play, and a scene refresh (the loading scene, the track preview) empties the clip cache.</summary>
[Collection(EngineCollection.Name)]
public sealed class RaceSoundLoadTests
{
    [Fact]
    public void A_sound_loads_into_the_cache_at_its_first_play_and_the_refresh_empties_the_cache_and_leaves_the_pool()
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
            var effects = rows.Where(r => (SOUND_TYPE)r.SoundType == SOUND_TYPE.Effect).Select(r => r.Key).Take(3).ToList();
            Assert.NotEmpty(effects);
            // The table alone loads nothing.
            Assert.DoesNotContain(effects, k => sound.IsClipLoaded(k));

            foreach (var key in effects) sound.PlaySound(key, forcePlay: true);
            f.Runtime.RunFrames(2, 1f / 60f);
            // The double negative means that no chosen key is still missing from the cache.
            Assert.DoesNotContain(effects, k => !sound.IsClipLoaded(k));
            // Counted after the plays, because playing can add slots; the refresh must keep the
            // number reached.
            int slots = sound.AudioCount;

            sound.RefreshSoundLayer();

            Assert.DoesNotContain(effects, k => sound.IsClipLoaded(k));
            Assert.Equal(slots, sound.AudioCount);
        }
        finally
        {
            Audio.Output = null!;
        }
    }
}
