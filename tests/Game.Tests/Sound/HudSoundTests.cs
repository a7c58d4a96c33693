using Game.Protocol.Enums;
using Game.Race.Hud;
using Game.Race.Sound;

namespace Game.Tests.Sound;

[Collection(EngineCollection.Name)]
public class HudSoundTests
{
    [Fact]
    public void The_hud_plays_its_interface_sounds_through_the_sound_manager()
    {
        using var f = new SoundFixture(SoundFixture.Row("Beep", SOUND_TYPE.UI, SoundSubType.UI));
        f.Data.UIList.Add(new SoundUIItem { type = UIType.Noti, soundName = "Beep" });
        var heard = new HeardSounds();
        HudSound.LoadUISound(HudUISound.Noti);
        HudSound.PlayUISound(HudUISound.Noti, forcePlay: true);
        Assert.Equal(1, f.VoicesOf("Beep"));
        Assert.Equal([UIType.Noti], heard.All);
    }

    [Fact]
    public void A_long_session_keeps_the_latest_stops_and_each_loaded_sound_once_and_reports_every_play()
    {
        using var f = new SoundFixture();
        var source = new Engine.SceneObject("Voice").AddComponent<Engine.AudioSource>();
        var heard = new HeardSounds();
        for (int i = 0; i < 10 * HudSound.HistoryLength; i++)
        {
            HudSound.LoadUISound(HudUISound.Noti);
            HudSound.LoadUISound(HudUISound.LapCount);
            HudSound.PlayUISound(i % 2 == 0 ? HudUISound.Noti : HudUISound.LapCount);
            HudSound.StopSound(source);
        }
        HudSound.PlayUISound(HudUISound.FinalLab);
        Assert.Equal([HudUISound.Noti, HudUISound.LapCount], HudSound.Loaded);
        Assert.Equal(10 * HudSound.HistoryLength + 1, heard.All.Count);
        Assert.Equal([HudUISound.LapCount, HudUISound.FinalLab], heard.Hud.Skip(heard.All.Count - 2));
        Assert.Equal(HudSound.HistoryLength, HudSound.Stopped.Count);
    }

    /// <summary>
    /// A HUD stop comes mid-race (a nitro charge's or an aim's sound ended): recording it makes nothing, from the
    /// session's first stop and once the record is full, and the record still names the latest sources in order.
    /// </summary>
    [Fact]
    public void Stopping_a_sound_allocates_nothing_and_the_record_keeps_the_latest_in_order()
    {
        using var f = new SoundFixture();
        var sources = Enumerable.Range(0, HudSound.HistoryLength + 3)
            .Select(i => new Engine.SceneObject("Voice" + i).AddComponent<Engine.AudioSource>()).ToArray();
        var warm = new Engine.SceneObject("Warm").AddComponent<Engine.AudioSource>();
        HudSound.StopSound(warm);

        Action window = () =>
        {
            foreach (var source in sources) HudSound.StopSound(source);
        };
        long made = SteadyState.AllocatedBytes(window);

        Assert.Equal(0, made);
        Assert.Equal(sources.Skip(3), HudSound.Stopped);
    }
    /// <summary>
    /// A source the HUD stopped goes back to the pool, which may lend it to a sound on another scene's object: once that
    /// tree is destroyed, the record of stops keeps none of it reachable (it held the whole lobby world before).
    /// </summary>
    [Fact]
    public void A_stopped_source_lent_to_a_tree_that_is_destroyed_is_not_kept_by_the_record_of_stops()
    {
        using var f = new SoundFixture();
        var (world, kept) = StopThenDestroyTheTreeItIsLentTo();
        f.Frames(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(world.TryGetTarget(out _), "the destroyed tree is still reachable");
        Assert.Equal([kept], HudSound.Stopped);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference<Engine.SceneObject> World, Engine.AudioSource Kept) StopThenDestroyTheTreeItIsLentTo()
    {
        var lent = new Engine.SceneObject("Slot").AddComponent<Engine.AudioSource>();
        var kept = new Engine.SceneObject("Kept").AddComponent<Engine.AudioSource>();
        HudSound.StopSound(lent);
        HudSound.StopSound(kept);
        var world = new Engine.SceneObject("World");
        lent.Transform.SetParent(new Engine.SceneObject("Car").Transform);
        lent.Transform.Parent!.SetParent(world.Transform);
        Engine.EngineObject.Destroy(world);
        return (new WeakReference<Engine.SceneObject>(world), kept);
    }
}
