/*
 * Checks that the sample's drawn HUD pictures can be looked up by atlas and sprite name, and that
 * the HUD elements use them. The tests open a HudFixture for the engine runtime and register the
 * sample atlases before any HUD is built. Two of them then build the HUD and compare what its
 * elements show with the registered sprites, while the last looks only at the lookup after two
 * registrations share an atlas.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Race.Hud;
using Game.Race.Session;
using Sample;
using static Game.Race.Session.RaceEvent;

namespace Game.Tests.Hud;

[Collection(EngineCollection.Name)]
public class HudAtlasTests
{
    [Fact]
    public void The_sample_atlases_answer_the_place_numbers_and_emoticons_and_the_hud_shows_them()
    {
        using var f = new HudFixture();
        SampleHudAtlases.Register();
        for (int p = 2; p <= SampleHudAtlases.MaxPlace; p++)
        {
            // Reset on each pass, so a lookup whose callback does not run fails here instead of
            // passing with the previous place's sprite. The assert follows directly, so the
            // callback must have run before LoadSprite returns.
            Sprite? sprite = null;
            ResourceManager.LoadSprite(ResourceManager.AtlasType.Common, $"D_Hud_Imgf_{p}", s => sprite = s);
            Assert.NotNull(sprite);
        }
        foreach (var name in HUDRaceOtherUserHP.EmoticonSprites)
            Assert.NotNull(SpriteAtlases.GetSprite(nameof(ResourceManager.AtlasType.IconEmoticon), name));

        var me = f.Player();
        var rival = f.Actors.BuildRival(-1, 1);
        RaceStorage.MainCamera = new SceneObject("cam").AddComponent<Camera>();
        var hud = f.BuildHud();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        HudFixture.Race(EventType.START);
        (me.Driving.CurRank, rival.Driving.CurRank) = (0, 1);
        // The player leads by 10 in both distance and position, which agrees with the ranks set
        // above and makes the rival the one car behind.
        me.Driving.TotalRaceDistance = 110f;
        rival.Driving.TotalRaceDistance = 100f;
        me.Transform.Position = new Vector3(0f, 0f, 20f);
        rival.Transform.Position = new Vector3(0f, 0f, 10f);
        f.Frames();
        var view = Assert.Single(hud.RearIndicatorUI!.Items).View!;
        // CurRank counts from zero, so the rival's rank 1 is place 2 and takes PlaceSprites[2].
        // With a picture found, the text object is switched off.
        Assert.Same(hud.RearIndicatorUI.PlaceSprites[2], view.NumImg!.Sprite);
        Assert.False(view.NumText!.SceneObject.ActiveSelf);

        var bar = hud.UserTopUI!.UserTopHPList.First(b => b.Target == rival);
        bar.UpdateUsingEmoticon(2);
        Assert.Equal("DN_Icon_Emoticon_Cry", bar.EmoticonIcon!.Sprite!.Name);
        // Index 7 is not accepted: the bar keeps emoticon 2 from the call before.
        bar.UpdateUsingEmoticon(7);
        Assert.Equal(2, bar.ShownEmoticon);
    }

    [Fact]
    public void The_remaining_time_countdown_shows_ten_drawn_digits_and_the_hp_gauge_a_car()
    {
        using var f = new HudFixture();
        SampleHudAtlases.Register();
        var hud = f.BuildHud();
        var remain = hud.RemainUI!;
        Assert.Equal(10, remain.CountdownImages.Count);
        Assert.All(remain.CountdownImages, Assert.NotNull);
        Assert.Equal(10, remain.CountdownImages.Select(s => s!.Name).Distinct().Count());
        // Each digit is a picture of its own, not one plain square in ten names.
        var looks = Enumerable.Range(0, 10).Select(n => string.Join(",", SampleHudAtlases.CountDigit(n, "d").Pixels.Select(p => p.R))).Distinct().Count();
        Assert.Equal(10, looks);
        Assert.Equal(Color.White, remain.CountdownImage!.Color);

        Assert.Equal(HUDRaceUserHP.CAR_SPRITE_NAME, hud.UserHPUI!.CarImage!.Sprite?.Name);
        Assert.Contains(SampleHudAtlases.Car().Pixels, p => p.A == 0); // a shape, not a filled box
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_place_numbers_and_the_currency_icons_share_the_common_atlas_whichever_registers_first(bool hudFirst)
    {
        using var f = new HudFixture();
        if (hudFirst) SampleHudAtlases.Register();
        Game.UI.UIIconAtlases.RegisterAtlases();
        // Both orders must end with both sprites present, so the second registration has to add to
        // the Common atlas and not replace it.
        if (!hudFirst) SampleHudAtlases.Register();
        var common = nameof(ResourceManager.AtlasType.Common);
        Assert.NotNull(SpriteAtlases.GetSprite(common, "D_Hud_Imgf_2"));
        Assert.NotNull(SpriteAtlases.GetSprite(common, "D2_Com_Icon_CurrencyGold"));
        // The sample's drawn emoticon faces are kept, not swapped for plain discs.
        Assert.Equal(SampleHudAtlases.FaceSize, SpriteAtlases.GetSprite(nameof(ResourceManager.AtlasType.IconEmoticon), "DN_Icon_Emoticon_Happy")!.PixelSize.X);
    }
}
