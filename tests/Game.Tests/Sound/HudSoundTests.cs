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
}
