using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using Game.Race.Sound;
using Game.Tests.Sound;
using Game.UI;

namespace Game.Tests.Lobby;

/// <summary>
/// The lobby's buttons click: the lobby HUD's, its page views' and the popups' buttons carry the click sound, and a
/// press that reaches one through the event system plays it.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ButtonClickSoundTests : LobbyHudTest
{
    private static List<Button> Silent(SceneObject root) =>
        root.GetComponentsInChildren<Button>(includeInactive: true).Where(b => b.GetComponent<ButtonClickSound>() is null).ToList();

    [Fact]
    public void Every_button_of_the_lobby_hud_its_world_page_and_a_popup_carries_the_click_sound_once()
    {
        Build();
        Assert.Empty(Silent(Hud.SceneObject).Select(b => b.SceneObject.Name));

        var world = Hud.UIController!.PageRoot!.SceneObject.GetComponentsInChildren<BasePage>(includeInactive: true).First(p => p.PageType == LobbyPageType.LobbyWorld);
        var created = world.CreatePanel();
        for (int i = 0; i < 10 && !created.IsCompleted; i++) Frames(1);
        Assert.True(created.IsCompletedSuccessfully);
        var view = Assert.IsAssignableFrom<UIBasePageView>(world.PageView).SceneObject;
        var buttons = view.GetComponentsInChildren<Button>(includeInactive: true);
        Assert.True(buttons.Count >= 20, $"{buttons.Count} buttons");
        Assert.Empty(Silent(view).Select(b => b.SceneObject.Name));

        var popup = Open<UIPopupMessage>()!;
        Assert.NotEmpty(popup.SceneObject.GetComponentsInChildren<Button>(includeInactive: true));
        Assert.Empty(Silent(popup.SceneObject).Select(b => b.SceneObject.Name));

        ButtonClickSound.AddToButtons(view); // again: no second sound on a button
        Assert.All(buttons, b => Assert.Single(b.SceneObject.GetComponentsInChildren<ButtonClickSound>(includeInactive: true), s => s.SceneObject == b.SceneObject));
        Assert.All(buttons, b => Assert.Equal(Race.Sound.UIType.ButtonClick, b.GetComponent<ButtonClickSound>()!.Type));
    }

    [Fact]
    public void A_press_on_a_lobby_button_through_the_event_system_plays_the_click_sound_once()
    {
        var output = new NullAudioOutput();
        var data = new SoundDataContainer();
        data.UIList.Add(new SoundUIItem { type = UIType.ButtonClick, soundName = "Click" });
        SoundFixture.Install(output, new DataTableManager(), data, SoundFixture.Row("Click", SOUND_TYPE.UI, SoundSubType.UI));
        try
        {
            Build();
            Show(LobbyPageType.LobbyWorld);
            var view = Assert.IsType<UILobbyWorldPageView>(Hud.CurPage!.PageView);
            int Clicks() => output.Voices.Count(v => v.Clip.Name == "Click");
            Assert.Equal(0, Clicks());

            // The button's own click hides the world page (the menu opens): its sound still plays, once, as soon
            // as its clip is loaded.
            Tap(view._contentsHud.MenuBtn.Button!);
            Settle();

            Assert.Equal(LobbyPageType.LobbyMenu, Hud.CurPage!.PageType); // the press reached the button itself
            Assert.Equal(1, Clicks());
        }
        finally
        {
            SoundFixture.Uninstall();
        }
    }
}
