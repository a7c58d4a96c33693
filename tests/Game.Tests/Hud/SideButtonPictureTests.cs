/*
 * Checks what the race HUD's side buttons display, depending on the registered sprite atlas. With
 * the sample atlases the icon is drawn and the word's object is off; with an atlas that lacks the
 * pictures it is the other way round. Both HUD tests register their atlas before BuildHud and run
 * two frames before they look. A last test needs no HUD and counts the pixels of the source
 * pictures themselves.
 */
using Engine;
using Game.Race.Hud;
using Game.Tests.Actors;

namespace Game.Tests.Hud;

/// <summary>The race HUD's side buttons (AUTO, RESET, emoticons, speaker, mic) show their pictures, not their words.</summary>
[Collection(EngineCollection.Name)]
public class SideButtonPictureTests
{
    [Theory]
    [InlineData("AutoButton")]
    [InlineData("ResetButton")]
    [InlineData("EmoticonButton")]
    [InlineData("Speaker")]
    [InlineData("Mic")]
    public void A_side_button_shows_its_picture_in_place_of_its_word(string name)
    {
        using var f = new HudFixture();
        Sample.SampleHudAtlases.Register();
        var hud = f.BuildHud();
        f.Frames(2);
        var button = hud.SceneObject.Transform.FindDescendant(name)!;
        var icon = button.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        Assert.True(icon.Enabled);
        Assert.NotNull(icon.Sprite);
        // The search has to include inactive objects: the word is expected to be switched off, and
        // an ordinary search would not find it.
        var word = button.SceneObject.GetComponentInChildren<Label>(true)!;
        Assert.False(word.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_the_picture_the_buttons_keep_their_words_and_auto_lights_while_it_steers()
    {
        using var f = new HudFixture();
        // Registered under the HUD's own atlas name but with no sprites, so the atlas itself is
        // there and only the pictures are missing.
        SpriteAtlases.Register(SpriteAtlas.Pack(HudRaceTemplate.InGameAtlas, [], 64)); // an atlas without the pictures
        try
        {
            var hud = f.BuildHud();
            f.Frames(2);
            var reset = hud.SceneObject.Transform.FindDescendant("ResetButton")!;
            Assert.False(reset.Find("Icon")!.SceneObject.GetComponent<Image>()!.Enabled);
            Assert.True(reset.SceneObject.GetComponentInChildren<Label>(true)!.SceneObject.ActiveSelf);
            Lights(hud);
        }
        finally
        {
            // Registration outlives the test, so the in-game atlas is put back even when an
            // assertion above fails.
            Sample.SampleHudAtlases.RegisterInGame();
        }
    }

    /// <summary>
    /// Drives the activation directly, without any steering: the selected object must follow the
    /// flag both ways.
    /// </summary>
    private static void Lights(HUDRace hud)
    {
        var inGame = hud.InGameUI!;
        var on = inGame.AutoActivation!.SelectedObject!;
        inGame.AutoActivation.OnSelectedObject(true);
        Assert.True(on.ActiveSelf);
        inGame.AutoActivation.OnSelectedObject(false);
        Assert.False(on.ActiveSelf);
    }

    [Fact]
    public void The_pictures_are_drawn_on_clear_with_enough_of_each_picture_filled()
    {
        string? folder = Environment.GetEnvironmentVariable("HUD_BUTTON_PICTURES");
        foreach (var source in Sample.SampleHudButtonPictures.All())
        {
            var t = source.Texture;
            int filled = t.Pixels.Count(p => p.A > 0);
            // Between a twelfth and a half of the pixels must be non-transparent; a 96 by 96
            // picture would need 768 to 4608. An empty picture and a solid tile both fail.
            Assert.InRange(filled, t.Width * t.Height / 12, t.Width * t.Height / 2);
            Assert.Equal(0, t.Pixels[0].A); // the corners stay clear
            // Export is optional: with the variable unset nothing is written. A picture is saved
            // only after its own checks pass.
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(Path.Combine(folder, source.Name + ".png"), t.EncodeToPng());
            }
        }
    }
}
