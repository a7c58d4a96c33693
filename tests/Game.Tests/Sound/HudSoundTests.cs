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
        HudSound.LoadUISound(HudUISound.Noti);
        HudSound.PlayUISound(HudUISound.Noti, forcePlay: true);
        Assert.Equal(1, f.VoicesOf("Beep"));
        Assert.Equal([HudUISound.Noti], HudSound.Played);
    }

    [Fact]
    public void A_long_session_keeps_the_latest_plays_and_stops_and_each_loaded_sound_once()
    {
        using var f = new SoundFixture();
        var source = new Engine.SceneObject("Voice").AddComponent<Engine.AudioSource>();
        for (int i = 0; i < 10 * HudSound.HistoryLength; i++)
        {
            HudSound.LoadUISound(HudUISound.Noti);
            HudSound.LoadUISound(HudUISound.LapCount);
            HudSound.PlayUISound(i % 2 == 0 ? HudUISound.Noti : HudUISound.LapCount);
            HudSound.StopSound(source);
        }
        HudSound.PlayUISound(HudUISound.FinalLab);
        Assert.Equal([HudUISound.Noti, HudUISound.LapCount], HudSound.Loaded);
        Assert.Equal(HudSound.HistoryLength, HudSound.Played.Count);
        Assert.Equal([HudUISound.LapCount, HudUISound.FinalLab], HudSound.Played.Skip(HudSound.HistoryLength - 2));
        Assert.Equal(HudSound.HistoryLength, HudSound.Stopped.Count);
    }
}
